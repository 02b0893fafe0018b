using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora;

/// <summary>
/// The difficulty: turns the run's elapsed game time into eight factors that grow or shrink geometrically
/// per difficulty minute. The factors change in steps, once every <see cref="updateDelay"/> seconds, and
/// are read by other components when they need them (most when they are enabled).
/// </summary>
public sealed class GameSettings : Component, ISingleton
{
    /// <summary>Seconds of game time between recomputations.</summary>
    public float updateDelay = 10f;

    /// <summary>Seconds of game time in one difficulty minute.</summary>
    public float seconds = 60f;

    public Param playerSpeed = new();

    // Enemies
    public Param health = new();
    public Param damage = new();

    // Turrets
    public Param turretRotation = new();
    public Param turretFirerate = new();

    // Enemy Spawner
    public Param spawnerWidth = new();
    public Param spawnerHeight = new();
    public Param spawnerCounter = new();

    private float _startTime;

    public static GameSettings? Instance { get => EngineContext.Current.Services.Get<GameSettings>(); private set => EngineContext.Current.Services.Set(value); }

    /// <summary>The difficulty factors of one engine context.</summary>
    private sealed class State
    {
        internal float PlayerSpeedFactor = 1f;
        internal float HealthFactor = 1f;
        internal float DamageFactor = 1f;
        internal float TurretRotationFactor = 1f;
        internal float TurretFirerateFactor = 1f;
        internal float SpawnerWidth = 1f;
        internal float SpawnerHeight = 1f;
        internal float SpawnerCounter = 1f;
    }

    private static State S => EngineContext.Current.Services.GetOrAdd<State>();

    /// <summary>Forward speed multiplier of the steering rig.</summary>
    public static float PlayerSpeedFactor { get => S.PlayerSpeedFactor; private set => S.PlayerSpeedFactor = value; }

    /// <summary>Maximum health multiplier of enemy ships, buildings and turrets.</summary>
    public static float HealthFactor { get => S.HealthFactor; private set => S.HealthFactor = value; }

    /// <summary>Shot damage multiplier of the enemies' weapons.</summary>
    public static float DamageFactor { get => S.DamageFactor; private set => S.DamageFactor = value; }

    /// <summary>Turn speed multiplier of turret heads and barrels.</summary>
    public static float TurretRotationFactor { get => S.TurretRotationFactor; private set => S.TurretRotationFactor = value; }

    /// <summary>Fire delay multiplier of turrets; below 1 fires faster.</summary>
    public static float TurretFirerateFactor { get => S.TurretFirerateFactor; private set => S.TurretFirerateFactor = value; }

    /// <summary>Multiplier of an enemy group's spread across the module.</summary>
    public static float SpawnerWidth { get => S.SpawnerWidth; private set => S.SpawnerWidth = value; }

    /// <summary>Multiplier of an enemy group's maximum spawn height.</summary>
    public static float SpawnerHeight { get => S.SpawnerHeight; private set => S.SpawnerHeight = value; }

    /// <summary>Multiplier of both ends of an enemy group's ship-count range.</summary>
    public static float SpawnerCounter { get => S.SpawnerCounter; private set => S.SpawnerCounter = value; }

    public void InitInstance() => Instance = this;

    public void Initialize()
    {
    }

    /// <summary>Starts the difficulty of a new run from minute 0; the first step of every run.</summary>
    public void StartGame()
    {
        StopAllRoutines();
        _startTime = Clock.Time;
        Recompute();
        StartRoutine(UpdateLoop());
    }

    private IEnumerator<Wait> UpdateLoop()
    {
        while (true)
        {
            yield return Wait.Seconds(updateDelay);
            Recompute();
        }
    }

    private void Recompute()
    {
        float passedMinutes = (Clock.Time - _startTime) / seconds;
        PlayerSpeedFactor = playerSpeed.GetValue(passedMinutes);
        HealthFactor = health.GetValue(passedMinutes);
        DamageFactor = damage.GetValue(passedMinutes);
        TurretRotationFactor = turretRotation.GetValue(passedMinutes);
        TurretFirerateFactor = turretFirerate.GetValue(passedMinutes);
        SpawnerWidth = spawnerWidth.GetValue(passedMinutes);
        SpawnerHeight = spawnerHeight.GetValue(passedMinutes);
        SpawnerCounter = spawnerCounter.GetValue(passedMinutes);
    }

    /// <summary>One factor's growth rule: <see cref="powerPerMin"/> to the power of the minutes, optionally clamped.</summary>
    [Serializable]
    public sealed class Param
    {
        /// <summary>Growth base per difficulty minute; below 1 the factor shrinks.</summary>
        public float powerPerMin = 1f;

        public bool hasLimit;

        /// <summary>A cap for a growing factor, a floor for a shrinking one.</summary>
        public float limit;

        public float GetValue(float passedMinutes)
        {
            float v = MathF.Pow(powerPerMin, passedMinutes);
            if (!hasLimit)
            {
                return v;
            }
            return powerPerMin >= 1f ? MathF.Min(v, limit) : MathF.Max(v, limit);
        }
    }
}

using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora;

/// <summary>
/// The moving frame of the run: advances along its forward axis at the run's speed and drags the camera
/// rig after it, shifting the camera sideways with the steering point.
/// </summary>
public sealed class Tracker : Component, IGameInitializer
{
    private const float CAMERA_SHIFT_SMOOTHING = 0.1f;

    /// <summary>Source of the lateral value for the camera's sideways shift.</summary>
    public PointMover mover = null!;

    /// <summary>The steering point, a child of the tracker.</summary>
    public Transform point = null!;

    /// <summary>A plane behind the fleet, a child of the tracker.</summary>
    public Transform destructor = null!;

    /// <summary>The pose the camera rig follows, a child of the tracker.</summary>
    public Transform cameraPoint = null!;

    /// <summary>Forward speed in scene units per second, before the difficulty factor.</summary>
    public float speed = 0.1f;

    /// <summary>Largest sideways shift of the camera in scene units.</summary>
    public float offset = 2f;

    private Transform? _mainCamera;
    private Transform? _offsetCamera;

    public static Tracker? Instance { get => EngineContext.Current.Services.Get<Tracker>(); private set => EngineContext.Current.Services.Set(value); }

    public Transform Point => point;

    public Transform Destructor => destructor;

    public void InitGame(Game game)
    {
        Instance = this;
        Transform.SetParent(null, keepWorldPose: true);
        _offsetCamera = game.MainCamera.Transform;
        _mainCamera = _offsetCamera.Parent;
    }

    /// <summary>Back to the world origin facing forward; the camera rig jumps to its pose.</summary>
    public void StartGame()
    {
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        if (_mainCamera != null)
        {
            _mainCamera.Position = cameraPoint.Position;
            _mainCamera.Rotation = cameraPoint.Rotation;
        }
    }

    protected override void OnLateUpdate()
    {
        float dt = Clock.DeltaTime;
        Transform.Position += Transform.Forward * (speed * GameSettings.PlayerSpeedFactor * dt);

        if (_offsetCamera == null || _mainCamera == null)
        {
            return;
        }
        // A fixed share per frame, without frame time: the shift settles even while the game is paused.
        var shift = new Vector3(offset * (2f * mover.Value - 1f), 0f, 0f);
        var local = _offsetCamera.LocalPosition;
        _offsetCamera.LocalPosition = local + (shift - local) * CAMERA_SHIFT_SMOOTHING;

        float t = Math.Clamp(dt, 0f, 1f);
        _mainCamera.Position += (cameraPoint.Position - _mainCamera.Position) * t;
        _mainCamera.Rotation = Rotation.Lerp(_mainCamera.Rotation, cameraPoint.Rotation, t);
    }
}

/*
 * Checks the object that carries the run forward, together with the camera rig that trails it and
 * the camera's own sideways shift. The three run on different clocks: the tracker and the rig use
 * game time and stop when it is paused, while the shift moves by a fixed share per frame and goes
 * on. The tests place the parts of a shared rig by hand, step the host and compare positions.
 */
using System.Numerics;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;

namespace Halvora.Tests.fleet;

public sealed class TrackerTests : IDisposable
{
    private readonly FleetRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private Transform CameraPoint => _rig.Tracker.cameraPoint;

    [Fact]
    public void InitGamePublishesTheTrackerAndMovesItOutOfItsParent()
    {
        Assert.Same(_rig.Tracker, Tracker.Instance);
        Assert.Null(_rig.Tracker.Transform.Parent);
        Assert.Equal("Point", _rig.Tracker.Point.SceneObject.Name);
        Assert.Equal("Destructor", _rig.Tracker.Destructor.SceneObject.Name);
    }

    [Fact]
    public void StartGameReturnsToTheOriginAndSnapsTheCameraRig()
    {
        _rig.Tracker.Transform.Position = new Vector3(5f, 1f, 90f);
        _rig.Tracker.Transform.Rotation = Rotation.Euler(0f, 40f, 0f);
        _rig.CameraRig.Position = new Vector3(-20f, 7f, 3f);
        _rig.CameraRig.Rotation = Rotation.Euler(0f, -70f, 0f);

        // No frame runs between this call and the checks, so the rig must jump to its pose and not
        // glide there from where it was.
        _rig.Tracker.StartGame();

        Assert.Equal(Vector3.Zero, _rig.Tracker.Transform.Position);
        Assert.Equal(Quaternion.Identity, _rig.Tracker.Transform.Rotation);
        Assert.Equal(new Vector3(0f, 3f, -8f), _rig.CameraRig.Position);
        Assert.True(Rotation.Angle(Rotation.Euler(15f, 0f, 0f), _rig.CameraRig.Rotation) < 1e-3f);
    }

    [Fact]
    public void TheTrackerAdvancesBySpeedTimesTheDifficultyFactorTimesGameTime()
    {
        _rig.Tracker.speed = 0.5f;
        _rig.Host.AdvanceGameTime(1f);
        Assert.Equal(0.5f, _rig.Tracker.Transform.Position.Z, 3);

        // Twice the speed from the first difficulty step on (one difficulty minute per second).
        _rig.Difficulty.seconds = 1f;
        _rig.Difficulty.updateDelay = 1f;
        _rig.Difficulty.playerSpeed = new GameSettings.Param { powerPerMin = 2f };
        // The factors are taken up by a restart of the difficulty, so its fields have to be set
        // before this call.
        _rig.Difficulty.StartGame();
        _rig.Host.AdvanceGameTime(1.1f);
        Assert.Equal(2f, GameSettings.PlayerSpeedFactor);
        float z = _rig.Tracker.Transform.Position.Z;
        _rig.Host.AdvanceGameTime(0.5f);
        // Speed 0.5 times factor 2 times 0.5 s adds 0.5 to the distance already covered.
        Assert.Equal(z + 0.5f * 2f * 0.5f, _rig.Tracker.Transform.Position.Z, 3);
        Assert.Equal(0f, _rig.Tracker.Transform.Position.X);
    }

    [Fact]
    public void TheCameraRigFollowsItsPointByTheFrameTime()
    {
        // Holds the tracker still, so the camera point is a fixed target and the rig's approach
        // can be worked out by hand.
        _rig.Tracker.speed = 0f;
        _rig.CameraRig.Position = new Vector3(10f, 3f, -8f);
        _rig.Host.Step();
        // A fiftieth of the way in a frame of 0.02 s.
        Assert.Equal(10f - 10f * 0.02f, _rig.CameraRig.Position.X, 4);
        // What is left shrinks by a fiftieth per frame, so after 10 s, some 500 frames, next to
        // nothing remains of the 9.8.
        _rig.Host.AdvanceGameTime(10f);
        Assert.True(Vector3.Distance(CameraPoint.Position, _rig.CameraRig.Position) < 0.01f);
    }

    [Fact]
    public void TheCameraShiftsSidewaysWithTheSteeringPointByATenthPerFrame()
    {
        _rig.Tracker.Point.LocalPosition = new Vector3(-3f, 0f, 4f);
        _rig.Host.Step();
        // A point at -3 asks for a shift of -2, and the first frame covers a tenth of it.
        Assert.Equal(-0.2f, _rig.Camera.LocalPosition.X, 5);
        // Five times the frame length must not change the step: -0.2 plus a tenth of the remaining
        // -1.8 is -0.38.
        _rig.Host.FrameTime = 0.1f;
        _rig.Host.Step();
        Assert.Equal(-0.38f, _rig.Camera.LocalPosition.X, 5);

        _rig.Tracker.Point.LocalPosition = new Vector3(3f, 0f, 4f);
        // The gap shrinks to 0.9 of itself per frame, so after 100 frames the shift is level with
        // 2 to three decimals.
        _rig.Host.Step(100);
        Assert.Equal(2f, _rig.Camera.LocalPosition.X, 3);
        Assert.Equal(0f, _rig.Camera.LocalPosition.Y);
    }

    [Fact]
    public void AtTimeScaleZeroTrackerAndRigStandStillWhileTheShiftSettles()
    {
        _rig.Host.Step(10);
        var tracker = _rig.Tracker.Transform.Position;
        // Moved away from its target on purpose, so that any following during the pause would
        // show.
        _rig.CameraRig.Position = new Vector3(10f, 0f, 0f);
        _rig.Tracker.Point.LocalPosition = new Vector3(3f, 0f, 4f);

        _rig.Host.TimeScale = 0f;
        _rig.Host.Step(100);

        Assert.Equal(tracker, _rig.Tracker.Transform.Position);
        Assert.Equal(new Vector3(10f, 0f, 0f), _rig.CameraRig.Position);
        Assert.Equal(2f, _rig.Camera.LocalPosition.X, 3);
    }
}

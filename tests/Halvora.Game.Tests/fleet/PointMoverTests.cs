/*
 * Checks how pointer and keyboard move the steering point inside its rectangle, and how its
 * sideways place becomes a value from 0 to 1. The tests set input or the point on a shared rig,
 * step the host and then read the local position, since the mover acts when a frame runs. `Drag`
 * leaves the pointer held and the axes set, so one call keeps acting on each later frame.
 */
using System.Numerics;
using Halvora.Core;
using EngineInput = Halvora.Engine.Input.Input;

namespace Halvora.Tests.fleet;

public sealed class PointMoverTests : IDisposable
{
    private readonly FleetRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private Vector3 Point => _rig.Tracker.Point.LocalPosition;

    private void Drag(float dx, float dy)
    {
        _rig.Host.Input.PointerHeld = true;
        _rig.Host.Input.SetAxis("Mouse X", dx);
        _rig.Host.Input.SetAxis("Mouse Y", dy);
    }

    [Fact]
    public void AHeldPointerMovesThePointBySpeedTimesTheDragEachFrame()
    {
        Drag(0.1f, -0.04f);
        // The keyboard is not read while the pointer is held.
        _rig.Host.Input.SetAxis("Horizontal", 1f);
        _rig.Host.Step();
        // The speed is 5 per unit of drag: 0.1 · 5 = 0.5 and -0.04 · 5 = -0.2. The depth of 4 is
        // left alone.
        Assert.Equal(0.5f, Point.X, 5);
        Assert.Equal(-0.2f, Point.Y, 5);
        Assert.Equal(4f, Point.Z);
        _rig.Host.Step();
        Assert.Equal(1f, Point.X, 5);
    }

    [Fact]
    public void WithoutThePointerTheDirectionalAxesMoveThePointAFixedAmountPerFrame()
    {
        _rig.Host.Input.SetAxis("Mouse X", 1f);
        _rig.Host.Input.SetAxis("Horizontal", -0.2f);
        _rig.Host.Input.SetAxis("Vertical", 0.1f);
        // The length of a frame must not matter: two frames of -0.2 · 5 give -2 however long they
        // last.
        _rig.Host.FrameTime = 0.05f;
        _rig.Host.Step(2);
        Assert.Equal(-2f, Point.X, 5);
        Assert.Equal(1f, Point.Y, 5);
    }

    [Fact]
    public void WithNoInputThePointStays()
    {
        _rig.Tracker.Point.LocalPosition = new Vector3(1.2f, -0.7f, 4f);
        _rig.Host.Step(10);
        Assert.Equal(new Vector3(1.2f, -0.7f, 4f), Point);
    }

    [Fact]
    public void ThePointNeverLeavesTheRectangle()
    {
        Drag(100f, -100f);
        _rig.Host.Step();
        Assert.Equal(new Vector3(3f, -2f, 4f), Point);
        Assert.Equal(1f, _rig.Mover.Value);
        Drag(-100f, 100f);
        _rig.Host.Step();
        Assert.Equal(new Vector3(-3f, 2f, 4f), Point);
        Assert.Equal(0f, _rig.Mover.Value);
    }

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1.5f, 0.75f)]
    [InlineData(3f, 1f)]
    public void ValueIsTheLateralPositionFromLeftToRight(float x, float value)
    {
        // The rectangle runs from -3 to 3, so the value is (x + 3) / 6; for 1.5 that is 4.5 / 6 =
        // 0.75.
        _rig.Tracker.Point.LocalPosition = new Vector3(x, 0f, 4f);
        _rig.Host.Step();
        Assert.Equal(value, _rig.Mover.Value, 5);
    }

    [Fact]
    public void ARectangleWithoutWidthGivesValueZero()
    {
        _rig.Mover.valueMin = new Vector2(1f, -1f);
        _rig.Mover.valueMax = new Vector2(1f, 1f);
        // The value is refreshed by a frame and not on reading, so the old 0.5 is still there. The
        // next frame pulls the point to x = 1 and gives 0 in place of a division by the zero
        // width.
        Assert.Equal(0.5f, _rig.Mover.Value);
        _rig.Host.Step();
        Assert.Equal(0f, _rig.Mover.Value);
        Assert.Equal(1f, Point.X);
    }

    [Fact]
    public void ASensitivityChangeTakesEffectAtTheNextFrame()
    {
        Drag(0.1f, 0f);
        _rig.Host.Step();
        Assert.Equal(0.5f, Point.X, 5);

        Settings.Sensitivity = 2f;
        Settings.Save();
        _rig.Host.Step();
        // The second frame adds 0.1 · 5 · 2 = 1 to the 0.5 of the first.
        Assert.Equal(1.5f, Point.X, 5);
    }

    [Fact]
    public void AtTimeScaleZeroThePointIsFrozen()
    {
        _rig.Host.TimeScale = 0f;
        Drag(0.3f, 0.3f);
        _rig.Host.Step(5);
        Assert.Equal(new Vector3(0f, 0f, 4f), Point);
        _rig.Host.TimeScale = 0.5f;
        _rig.Host.Step();
        // The drag is scaled by the time scale: 0.3 · 5 · 0.5 = 0.75.
        Assert.Equal(0.75f, Point.X, 5);
    }

    [Fact]
    public void APressTheInterfaceTookDoesNotDrag()
    {
        Drag(0.1f, 0f);
        _rig.Host.Step();
        // The pointer is still held and the axis still set, so the capture alone must stop the
        // movement.
        EngineInput.PointerCapturedByUI = true;
        _rig.Host.Step();
        Assert.Equal(0.5f, Point.X, 5);
    }
}

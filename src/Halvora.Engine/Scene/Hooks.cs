namespace Halvora.Engine.Scene;

/// <summary>The hooks a component class may override; found once per class.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Create = 1 << 0,
    Enable = 1 << 1,
    Disable = 1 << 2,
    Start = 1 << 3,
    Update = 1 << 4,
    PhysicsStep = 1 << 5,
    LateUpdate = 1 << 6,
    TriggerEnter = 1 << 7,
    Collision = 1 << 8,
    Destroy = 1 << 9,
    ApplicationQuit = 1 << 10,
}

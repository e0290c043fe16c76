namespace Skidvale.Engine;

/// <summary>The per-frame hooks a behaviour type overrides, and so the frame lists it joins.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    /// <summary>Behaviours that read the controls (<see cref="IReadsInput"/>), before the physics steps.</summary>
    ReadInput = 8,
}

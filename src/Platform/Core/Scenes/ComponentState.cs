namespace Offroad.Platform.Core;

/// <summary>A component's life, in the order the frame loop moves it along.</summary>
internal enum ComponentState
{
    /// <summary>Attached; its creation step has not run.</summary>
    New,
    /// <summary>Created, not live, first-frame step not yet run.</summary>
    Idle,
    /// <summary>Live (enabled on an active object), its first-frame step due at the next frame.</summary>
    Waiting,
    /// <summary>Started and live: it gets its steps.</summary>
    Live,
    /// <summary>Started, then disabled or its object switched off.</summary>
    Sleeping,
    Destroyed,
}

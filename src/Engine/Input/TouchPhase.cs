namespace Dunmarrow.Engine.Input;

/// <summary>Where a finger is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>Touched down since the previous frame.</summary>
    Began,

    /// <summary>Still down and moved since the previous frame.</summary>
    Moved,

    /// <summary>Still down, not moved.</summary>
    Stationary,

    /// <summary>Lifted since the previous frame; the touch is gone next frame.</summary>
    Ended,

    /// <summary>Taken away by the system (window lost focus); treat as lifted without acting on it.</summary>
    Canceled,
}

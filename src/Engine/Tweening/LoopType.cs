namespace Dunmarrow.Engine.Tweening;

/// <summary>How a repeated tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Odd cycles run forward, even cycles play the previous one backwards.</summary>
    Yoyo,
}

namespace Engine.Tweening;

/// <summary>How a looping tween starts each further cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Odd cycles run forwards, even cycles back to the start value.</summary>
    Yoyo,
}

namespace CocoaWorks.Engine.Tweening;

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play again.</summary>
    Restart,
    /// <summary>Play backwards, then forwards again, alternating.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last ended (end value shifted by the change).</summary>
    Incremental,
}

/// <summary>How a path tween connects its points.</summary>
public enum PathType
{
    /// <summary>Straight segments.</summary>
    Linear,
    /// <summary>A smooth uniform Catmull-Rom curve through every point; the open ends mirror their neighbour.</summary>
    CatmullRom,
}

/// <summary>How an euler rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation.</summary>
    Fast,
    /// <summary>Interpolates the euler angles themselves, so 360 means a full turn.</summary>
    FastBeyond360,
}

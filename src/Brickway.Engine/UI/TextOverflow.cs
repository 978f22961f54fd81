namespace Brickway.Engine.UI;

/// <summary>What text that does not fit its rectangle does.</summary>
public enum TextOverflow
{
    /// <summary>Runs past the rectangle.</summary>
    Overflow,

    /// <summary>Lines below the rectangle are dropped (the first line always shows).</summary>
    Truncate,

    /// <summary>As <see cref="Truncate"/>, and the last line shown ends in "…" when anything was cut.</summary>
    Ellipsis,
}

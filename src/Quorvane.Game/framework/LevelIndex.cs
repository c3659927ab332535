namespace Quorvane.System;

/// <summary>The stored level index grows by one per win and is never wrapped: at the largest index it stays
/// there rather than overflowing to a negative one (which would send the player back to the first level).</summary>
public static class LevelIndex
{
    /// <summary>The index after <paramref name="index"/>, or <paramref name="index"/> itself at the largest one.</summary>
    public static int After(int index) => index == int.MaxValue ? index : index + 1;
}

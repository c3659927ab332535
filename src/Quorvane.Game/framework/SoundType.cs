namespace Quorvane.Enums;

/// <summary>The kinds of sound the sound system plays.</summary>
public enum SoundType : int
{
    Temp = 0,
}

namespace Quorvane.Platform.Services;

/// <summary>The vibration package's global switch; a desktop has nothing to vibrate.</summary>
public sealed class HapticsSwitch
{
    public bool Enabled { get; set; } = true;
    public int Pulses { get; private set; }

    public void Pulse()
    {
        if (Enabled) Pulses++;
    }
}

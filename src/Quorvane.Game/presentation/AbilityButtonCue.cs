using Quorvane.Platform;
using Quorvane.Platform.Interface;

namespace Quorvane.Presentation;

/// <summary>
/// Makes an ability button read at a glance on any ground: an opaque disc in the ability's colour while it
/// is ready; a dark disc, a dimmed ring and the whole seconds still to wait while it cools down; and a white
/// flash with a swell of the ring the moment it is ready again. It asks the ability system whether the ability
/// cools down and for how long yet, and writes only the button's own art.
/// </summary>
public sealed class AbilityButtonCue : Component
{
    static readonly string[] Seconds = MakeNumbers(100);

    [Authored] public AbilityKind ability;
    /// <summary>The disc under the icon.</summary>
    [Authored] public Image disc = null!;
    [Authored] public Image? ring;
    /// <summary>Shows the seconds left while the ability cools down.</summary>
    [Authored] public Text? countdown;
    /// <summary>A white disc over the button that flashes when the ability is ready again.</summary>
    [Authored] public Image? flash;
    [Authored] public ColorRGBA readyColor = new(0.85f, 0.5f, 0.1f, 1f);
    [Authored] public ColorRGBA coolingColor = new(0.16f, 0.18f, 0.26f, 1f);
    [Authored] public ColorRGBA ringReadyColor = new(1f, 0.8f, 0.3f, 1f);
    [Authored] public ColorRGBA ringCoolingColor = new(0.36f, 0.39f, 0.5f, 1f);
    /// <summary>Seconds of real time the flash takes to fade.</summary>
    [Authored(Min = 0.01f)] public float flashSeconds = 0.35f;
    [Authored] public float flashAlpha = 0.85f;
    /// <summary>Seconds of real time the ring's swell lasts, and how much it grows at its height.</summary>
    [Authored(Min = 0.01f)] public float pulseSeconds = 0.45f;
    [Authored] public float pulseGrowth = 0.25f;

    bool wasCooling;
    /// <summary>Seconds since the ability was last ready again; past both effects once they are over.</summary>
    float sinceReady = float.PositiveInfinity;
    int shownSeconds = -1;

    protected override void OnLateFrame()
    {
        var system = AbilitySystem.Instance;
        if (system == null) return;
        bool cooling = system.InCooldown(ability, out float secondsLeft);
        if (wasCooling && !cooling) sinceReady = 0f;
        else sinceReady += Time.UnscaledDeltaTime;
        wasCooling = cooling;

        disc.Color = cooling ? coolingColor : readyColor;
        if (ring != null) ring.Color = cooling ? ringCoolingColor : ringReadyColor;
        ShowSeconds(cooling ? (int)MathF.Ceiling(secondsLeft - 0.001f) : -1);
        ShowReadyMoment();
    }

    void ShowSeconds(int seconds)
    {
        if (countdown == null || seconds == shownSeconds) return;
        shownSeconds = seconds;
        countdown.Value = seconds < 0 ? "" : Seconds[Math.Clamp(seconds, 0, Seconds.Length - 1)];
    }

    void ShowReadyMoment()
    {
        if (flash != null) flash.Alpha = flashAlpha * MathF.Max(0f, 1f - sinceReady / flashSeconds);
        if (ring != null)
        {
            float u = sinceReady / pulseSeconds;
            float swell = u < 1f ? pulseGrowth * MathF.Sin(u * MathF.PI) : 0f;
            var scale = new Vec3(1f + swell, 1f + swell, 1f);
            if (ring.Object.LocalScale != scale) ring.Object.LocalScale = scale;
        }
    }

    static string[] MakeNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(global::System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }
}

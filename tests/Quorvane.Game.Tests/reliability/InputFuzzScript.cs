using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Inputs;

namespace Quorvane.Game.Tests.Reliability;

/// <summary>
/// Input no player could give, from a seed: the pointer far outside the window or at NaN and infinity,
/// held and tapped at once; stick values that are NaN, infinite or huge; bursts of thousands of key
/// presses in one frame, keys outside the known range, releases of keys never pressed; the window
/// shrunk to 1×1 (or asked for less), stretched into a strip, with odd safe areas. Now and then it plays
/// like a player for a while (taps and a stick inside the screen), so rounds start and the fight goes on.
/// </summary>
sealed class InputFuzzScript(ulong seed) : IInputScript
{
    static readonly float[] Wild =
    [
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -float.MaxValue,
        1e9f, -1e9f, 1e30f, float.Epsilon, -0f, 0f, 0.5f, -1f, 1f, 2f, 100f,
    ];

    static readonly (int w, int h)[] Screens =
    [
        (1, 1), (0, 0), (-5, -5), (1, 960), (540, 1), (100000, 1), (1, 100000), (540, 960), (960, 540), (16384, 16384),
    ];

    readonly Random32 rng = new(seed);
    int calmUntil;

    public int KeyPresses { get; private set; }
    public int Resizes { get; private set; }

    float Any() => Wild[rng.Range(0, Wild.Length)];
    Vector2 WildPoint() => new(Any(), Any());
    Vector2 OnScreen(InputState input) => new(rng.Range(0f, input.ScreenWidth), rng.Range(0f, input.ScreenHeight));
    Key AnyKey() => (Key)rng.Range(-3, (int)Key.Count + 3);

    public void Apply(int frame, InputState input)
    {
        if (frame < calmUntil)
        {
            // A player: taps to start, steers with the stick.
            if (frame % 30 == 0) input.TapPointer(OnScreen(input));
            input.SetStick(new Vector2(rng.Range(-1f, 1f), rng.Range(-1f, 1f)));
            return;
        }
        if (rng.Range(0, 200) == 0)
        {
            calmUntil = frame + rng.Range(60, 400);
            input.SetScreen(540, 960);
            input.ReleaseAll();
            return;
        }

        switch (rng.Range(0, 6))
        {
            case 0: input.SetPointer(WildPoint(), rng.Range(0, 2) == 0); break;
            case 1: input.TapPointer(WildPoint()); break;
            case 2: input.SetPointer(OnScreen(input), true); break;
            case 3: input.SetPointer(OnScreen(input), false); break;
            case 4: input.SetPointer(WildPoint(), true); input.TapPointer(WildPoint()); break;
        }
        if (rng.Range(0, 3) == 0) input.SetStick(WildPoint());

        int presses = rng.Range(0, 40) == 0 ? rng.Range(1000, 5000) : rng.Range(0, 4);
        for (int i = 0; i < presses; i++)
        {
            var key = AnyKey();
            switch (rng.Range(0, 3))
            {
                case 0: input.TapKey(key); break;
                case 1: input.SetKey(key, true); break;
                default: input.SetKey(key, false); break; // often a key that was never pressed
            }
        }
        KeyPresses += presses;
        for (int b = 0; b < (int)PadButton.Count; b++)
            if (rng.Range(0, 8) == 0) input.SetPadButton((PadButton)b, rng.Range(0, 2) == 0);
        if (rng.Range(0, 50) == 0) input.GamepadConnected = !input.GamepadConnected;

        if (rng.Range(0, 25) == 0)
        {
            var (w, h) = Screens[rng.Range(0, Screens.Length)];
            Rect? safe = rng.Range(0, 3) switch
            {
                0 => null,
                1 => new Rect(-50, -50, w + 100, h + 100),   // larger than the screen
                _ => new Rect(w / 2f, h / 2f, 0, 0),          // nothing left
            };
            input.SetScreen(w, h, safe);
            Resizes++;
        }
    }
}

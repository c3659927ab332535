using Quorvane.Platform;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;

namespace Quorvane.Autoplay;

/// <summary>
/// The three ability buttons as a player sees them: which key fires each ("1" the cleave, "2" the shield,
/// "3" the power-up) and its cooldown image, which fills up from empty while the ability cools down. An
/// ability is ready when its image is full again.
/// </summary>
internal sealed class AbilityButtons
{
    /// <summary>The operation each button is bound to, in the order the game tests their keys.</summary>
    static readonly (string method, Key key)[] Bindings =
    [
        ("UseCleaveAbility", Key.Alpha1),
        ("UseShieldAbility", Key.Alpha2),
        ("UsePowerUpAbility", Key.Alpha3),
    ];

    readonly Image?[] cooldowns = new Image?[Bindings.Length];
    readonly bool[] found = new bool[Bindings.Length];
    readonly List<Button> buttonScratch = new();
    readonly List<Image> imageScratch = new();

    public int Count => Bindings.Length;
    public Key KeyOf(int ability) => Bindings[ability].key;

    /// <summary>Whether the scene has a button for the ability.</summary>
    public bool Has(int ability) => found[ability];

    /// <summary>Ready to fire, as its button shows it: the cooldown image (if it has one) is full.</summary>
    public bool IsReady(int ability)
    {
        var image = cooldowns[ability];
        return found[ability] && (image == null || !image.IsLive || image.FillAmount >= 1f);
    }

    public void Gather(Engine engine)
    {
        Array.Clear(cooldowns);
        Array.Clear(found);
        buttonScratch.Clear();
        engine.Scene.FindAll(buttonScratch, includeInactive: true);
        foreach (var button in buttonScratch)
        {
            foreach (var action in button.onClick)
            {
                int i = Array.FindIndex(Bindings, b => b.method == action.method);
                if (i < 0 || found[i]) continue;
                found[i] = true;
                cooldowns[i] = FilledImageUnder(button.Object);
            }
        }
    }

    Image? FilledImageUnder(SceneObject button)
    {
        imageScratch.Clear();
        button.GetComponentsInChildren(imageScratch, includeInactive: true);
        foreach (var image in imageScratch)
            if (image.type == ImageType.Filled) return image;
        return null;
    }
}

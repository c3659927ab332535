using Quorvane.Platform;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;

namespace Quorvane.UI;

/// <summary>
/// Names the controls of the device the player used last: the ability buttons' key labels (1 2 3, or the
/// pad's buttons), the start screen's hint and its prompt. Each list holds one text per device, in the order
/// mouse, keyboard, gamepad.
/// </summary>
public sealed class ControlLabels : Component
{
    [Authored] public Text? cleaveLabel;
    [Authored] public Text? shieldLabel;
    [Authored] public Text? powerUpLabel;
    [Authored] public string[] cleaveTexts = ["1", "1", "X"];
    [Authored] public string[] shieldTexts = ["2", "2", "Y"];
    [Authored] public string[] powerUpTexts = ["3", "3", "B"];
    [Authored] public Text? hint;
    [Authored] public string[] hintTexts = [];
    [Authored] public Text? prompt;
    [Authored] public string[] promptTexts = [];

    protected override void OnBegin() => Show();

    protected override void OnLateFrame() => Show();

    void Show()
    {
        int d = (int)Input.LastDevice;
        Set(cleaveLabel, cleaveTexts, d);
        Set(shieldLabel, shieldTexts, d);
        Set(powerUpLabel, powerUpTexts, d);
        Set(hint, hintTexts, d);
        Set(prompt, promptTexts, d);
    }

    static void Set(Text? text, string[] texts, int device)
    {
        if (text == null || texts.Length == 0) return;
        var s = texts[Math.Min(device, texts.Length - 1)];
        if (text.Value != s) text.Value = s;
    }
}

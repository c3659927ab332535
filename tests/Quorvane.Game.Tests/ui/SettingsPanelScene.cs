/*
 * Builds the settings panel and the sound system it controls, for tests that need them in a scene.
 * AddTo creates both root objects, fills the panel's authored fields by name through the Authored
 * helper and returns the parts the tests look at. It is meant to be called inside a scene load
 * callback, with the list of root objects.
 */
using Quorvane.Platform;
using Quorvane.Platform.Audio;
using Quorvane.Platform.Interface;
using Quorvane.Settings;
using Quorvane.UI;
using static Quorvane.Settings.SoundSettings;
using SoundSystem = Quorvane.System.SoundSystem;

namespace Quorvane.Game.Tests.UI;

/// <summary>The settings panel with its sound system, as the scene data sets it up: a settings button, a
/// menu group whose object is the scaled node, a restore-purchases button and the two setting icons.</summary>
sealed class SettingsPanelScene
{
    public const float Duration = 0.4f;
    /// <summary>
    /// Differs from 1 on x and y, so a test can tell that the menu grows back to its own scale and
    /// not to 1.
    /// </summary>
    public static readonly Vec3 MenuScale = new(1.5f, 1.5f, 1f);

    public SettingsPanel Settings = null!;
    public SceneObject SettingsButton = null!, Menu = null!, Restore = null!;
    public CanvasGroup Group = null!;
    public Image Sound = null!, Vibration = null!;

    public bool GroupShown => Menu.ActiveSelf;

    /// <summary>Adds the sound system and the panel to a scene's root objects.</summary>
    public static SettingsPanelScene AddTo(List<SceneObject> roots)
    {
        var soundObject = new SceneObject("Sound");
        var source = soundObject.AddComponent<AudioSource>();
        var system = soundObject.AddComponent<SoundSystem>();
        system.source = source;
        // The clip lasts 5 seconds, so a sound that stops earlier in a test was silenced and did
        // not simply run out.
        system.soundSettings = new SoundSettings
        {
            sounds = [new Sound { clips = [new ClipParameters { clip = new AudioClip { AssetPath = "Sounds/click", Length = 5f } }] }],
        };
        roots.Add(soundObject);

        var p = new SettingsPanelScene();
        var root = new SceneObject("Settings");
        p.Settings = root.AddComponent<SettingsPanel>();
        roots.Add(root);
        p.SettingsButton = root.Child("Settings Button");
        p.Menu = root.Child("Menu");
        // Set while the scene is being built, before the panel starts up, so that it counts as the
        // scale to return to after the menu has shrunk to zero.
        p.Menu.LocalScale = MenuScale;
        p.Group = p.Menu.AddComponent<CanvasGroup>();
        p.Restore = p.Menu.Child("Restore Purchases");
        p.Sound = p.Menu.Child("Sound").AddComponent<Image>();
        p.Vibration = p.Menu.Child("Vibration").AddComponent<Image>();
        // Authored throws when the panel has no field of that name, so a renamed field fails here
        // at once. In both state arrays the icon for on comes first and the one for off second.
        p.Settings
            .Authored("menuGroup", p.Group)
            .Authored("tweenDuration", Duration)
            .Authored("settingsButton", p.SettingsButton)
            .Authored("menuTransform", p.Menu)
            .Authored("restorePurchasesButton", p.Restore)
            .Authored("sound", p.Sound)
            .Authored("soundStates", new[] { "sound_on", "sound_off" })
            .Authored("vibration", p.Vibration)
            .Authored("vibrationStates", new[] { "vibration_on", "vibration_off" });
        return p;
    }
}

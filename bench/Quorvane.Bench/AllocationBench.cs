/*
 * Measures whether 3,000 simulated frames allocate any managed memory once the scene has warmed
 * up. Run creates a headless engine, has BuildCharacters or BuildInterface fill its scene, then
 * steps it through the warm-up and the measured frames. The components drive the load from the
 * frame number: Fighter sets animator parameters, Hud moves bars and starts tweens, and the
 * Fingers script feeds pointer input. Methods reached by name from clip events and interface
 * actions add to the shared Counter, so the printed line also shows how much callback work took
 * place.
 */
using System.Diagnostics;
using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Rendering;

namespace Quorvane.Bench;

/// <summary>
/// Bytes allocated per frame, after warm-up, by animation playback ("animation": 200 rigged characters
/// switching states, blending and firing clip events) and by the interface pass ("interface": a HUD, a
/// dragged joystick, tapped buttons, tweened widgets and 50 world-space bars).
/// </summary>
public static class AllocationBench
{
    /// <summary>
    /// The warm-up spans whole cycles of the scripted load: three of Fighter's 400 frames, ten of
    /// Hud's 120 and two of Fingers' 600, so buffers that grow on first use have grown before
    /// measuring. The 3,000 measured frames hold five rounds of Fingers, one for each dropdown
    /// option.
    /// </summary>
    const int WarmUp = 1200, Measured = 3000;

    /// <summary>
    /// Returns 0 only when the measured frames allocated nothing, and 1 for even a single byte, so
    /// the result can serve as an exit code. Any name other than "animation" runs the interface
    /// load.
    /// </summary>
    public static int Run(string which)
    {
        // Created before the builders run, because they register their objects with
        // Engine.Current.
        using var run = new HeadlessRunner(frameTime: 1f / 60f);
        if (which == "animation") BuildCharacters(200);
        else BuildInterface(run);
        for (int i = 0; i < WarmUp; i++) run.Step();
        var watch = new Stopwatch();
        long events = Counter.Value;
        // Read after the stopwatch object exists, and read again before the report string is
        // built, so neither is counted. The figure covers this thread alone; allocations on other
        // threads do not show in it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < Measured; i++) run.Step();
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        events = Counter.Value - events;
        Console.WriteLine($"{which}: {Measured} frames after {WarmUp} of warm-up: {bytes} bytes allocated ({(double)bytes / Measured:0.##} per frame), {watch.Elapsed.TotalMilliseconds / Measured:0.###} ms per frame; {events} clip events or bound calls in the measured frames");
        return bytes == 0 ? 0 : 1;
    }

    /// <summary>
    /// Shared by both loads and not reset; Run takes the difference across the measured frames,
    /// which leaves out calls made during warm-up.
    /// </summary>
    static class Counter { public static long Value; }

    // ---- Animation ----

    static readonly string[] Bones = ["Hips", "Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/Head", "Hips/Spine/Chest/ArmL", "Hips/Spine/Chest/ArmL/HandL",
        "Hips/Spine/Chest/ArmR", "Hips/Spine/Chest/ArmR/HandR", "Hips/LegL", "Hips/LegL/FootL", "Hips/LegR", "Hips/LegR/FootR"];

    /// <summary>
    /// Gives every bone a rotation and a position curve, 24 curves for the 12 bones. Both go from
    /// zero to a peak at half the length and back to zero, so a looping clip joins up without a
    /// jump.
    /// </summary>
    static AnimationClip Clip(float length, bool loop, float swing, params ClipEvent[] events)
    {
        var clip = new AnimationClip { length = length, loop = loop };
        foreach (var bone in Bones)
        {
            clip.curves.Add(new BoneCurve { bone = bone, channel = ClipChannel.Rotation, keys = { new(0, Vec3.Zero), new(length / 2, new Vec3(swing, 0, 0)), new(length, Vec3.Zero) } });
            clip.curves.Add(new BoneCurve { bone = bone, channel = ClipChannel.Position, keys = { new(0, Vec3.Zero), new(length / 2, new Vec3(0, 0.05f, 0)), new(length, Vec3.Zero) } });
        }
        clip.events.AddRange(events);
        return clip;
    }

    /// <summary>
    /// Builds the one state graph that all the fighters share. Parameter and state names are plain
    /// strings that must match those in the transitions and in Fighter.OnFrame.
    /// </summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController { AssetPath = "Bench/Hero" };
        c.parameters.Add(new() { name = "Running", kind = AnimatorParameterKind.Bool });
        c.parameters.Add(new() { name = "Attacking", kind = AnimatorParameterKind.Bool });
        c.parameters.Add(new() { name = "Attack", kind = AnimatorParameterKind.Int });
        c.parameters.Add(new() { name = "AttackSpeed", kind = AnimatorParameterKind.Float, defaultFloat = 1 });
        c.parameters.Add(new() { name = "Hit", kind = AnimatorParameterKind.Trigger });
        c.states.Add(new() { name = "Idle", clip = Clip(1.2f, true, 5) });
        c.states.Add(new() { name = "Run", clip = Clip(0.6f, true, 30, new ClipEvent(0.1f, "Step"), new ClipEvent(0.4f, "Step")) });
        c.states.Add(new() { name = "Attack0", clip = Clip(0.8f, true, 60, new ClipEvent(0.5f, "DoDamage")), speedParameter = "AttackSpeed" });
        c.states.Add(new() { name = "Attack1", clip = Clip(0.9f, true, 70, new ClipEvent(0.4f, "DoDamage")), speedParameter = "AttackSpeed" });
        c.states.Add(new() { name = "Hurt", clip = Clip(0.4f, false, 20) });
        AnimatorCondition If(string p, ConditionMode m, float t = 0) => new() { parameter = p, mode = m, threshold = t };
        AnimatorTransition T(string from, string to, float blend, params AnimatorCondition[] cs)
        {
            var t = new AnimatorTransition { from = from, to = to, blendTime = blend };
            t.conditions.AddRange(cs);
            return t;
        }
        c.transitions.Add(T("*", "Hurt", 0.05f, If("Hit", ConditionMode.If)));
        c.transitions.Add(T("Idle", "Run", 0.15f, If("Running", ConditionMode.If)));
        c.transitions.Add(T("Run", "Idle", 0.15f, If("Running", ConditionMode.IfNot)));
        // The two attacks differ only in the Attack value tested on leaving Idle. There is no
        // direct transition between them, so a change of Attack during a swing does not switch
        // clips.
        c.transitions.Add(T("Idle", "Attack0", 0.1f, If("Attacking", ConditionMode.If), If("Attack", ConditionMode.Equals, 0)));
        c.transitions.Add(T("Idle", "Attack1", 0.1f, If("Attacking", ConditionMode.If), If("Attack", ConditionMode.Equals, 1)));
        c.transitions.Add(T("Attack0", "Idle", 0.1f, If("Attacking", ConditionMode.IfNot)));
        c.transitions.Add(T("Attack1", "Idle", 0.1f, If("Attacking", ConditionMode.IfNot)));
        c.transitions.Add(new AnimatorTransition { from = "Hurt", to = "Idle", hasExitTime = true, exitTime = 1, blendTime = 0.1f });
        return c;
    }

    sealed class Fighter : Component
    {
        public int Phase;
        Animator? animator;
        protected override void OnBegin() => animator = GetComponent<Animator>();
        protected override void OnFrame()
        {
            // A cycle of 400 frames, about 6.7 seconds: running for frames 0 to 119, idle to 149,
            // attacking to 349, then idle again.
            int f = (Time.FrameCount + Phase) % 400;
            animator!.SetBool("Running", f < 120);
            animator.SetBool("Attacking", f >= 150 && f < 350);
            // Alternates every 100 frames: f = 250 gives 2 & 1 = 0, and f = 320 gives 3 & 1 = 1.
            animator.SetInteger("Attack", (f / 100) & 1);
            animator.SetFloat("AttackSpeed", 1f + (f % 50) / 100f);
            // Ten frames after Attacking drops at 350, which leaves time for the 0.1 s (6 frame)
            // blend back to Idle. The 0.4 s Hurt clip is 24 frames long, so it fits before running
            // starts again at 400.
            if (f == 360) animator.SetTrigger("Hit");
        }
        /// <summary>
        /// The clips refer to DoDamage and Step by name in their events, so renaming either method
        /// means changing the strings in Controller too.
        /// </summary>
        public void DoDamage() => Counter.Value++;
        public void Step() => Counter.Value++;
    }

    static void BuildCharacters(int count)
    {
        var controller = Controller();
        for (int i = 0; i < count; i++)
        {
            var hero = new SceneObject("Fighter " + i);
            foreach (var path in Bones)
            {
                int cut = path.LastIndexOf('/');
                // The parent is looked up by path, so Bones must list a parent before its
                // children. For "Hips/Spine/Chest" cut is 10: the parent is "Hips/Spine" and the
                // new object is "Chest".
                var parent = cut < 0 ? hero : hero.Find(path[..cut])!;
                new SceneObject(path[(cut + 1)..]).SetParent(parent);
            }
            hero.AddComponent<Animator>().controller = controller;
            // 7 and 400 share no factor, so the 200 fighters all stand at different points of the
            // cycle and their state changes spread over the frames.
            hero.AddComponent<Fighter>().Phase = i * 7;
            Engine.Current.Scene.Register(hero);
        }
    }

    // ---- Interface ----

    sealed class Hud : Component
    {
        public readonly List<Slider> Bars = new();
        public readonly List<SceneObject> Enemies = new();
        public Image[] Cooldowns = [];
        public CanvasGroup? Menu;
        protected override void OnFrame()
        {
            int f = Time.FrameCount;
            // Falls by one each frame from 100 to -39, then jumps back to 100; neighbouring bars
            // are 13 frames apart, so they jump on different frames.
            for (int i = 0; i < Bars.Count; i++) Bars[i].Value = 100 - (f + i * 13) % 140;
            for (int i = 0; i < Enemies.Count; i++) Enemies[i].Position = new Vec3(MathF.Sin(f * 0.01f + i) * 5, 0, 10 + i % 10);
            if (f % 120 == 0)
                foreach (var image in Cooldowns)
                {
                    // Emptied first so that the tween has the whole way to fill. It takes 1.5 s
                    // and the next one starts after 2 s, so two fills do not overlap.
                    image.FillAmount = 0;
                    InterfaceTweens.Fill(image, 1, 1.5f);
                    InterfaceTweens.Fade(image, 0.4f, 0.2f);
                }
            // Halfway between cooldown starts. The target alternates: frame 60 gives 0, frame 180
            // gives 1, frame 300 gives 0 again.
            if (f % 120 == 60 && Menu != null) InterfaceTweens.Fade(Menu, (f / 120) % 2, 0.5f);
        }
        public void Play() => Counter.Value++;
        public void SelectLevel(int index) => Counter.Value++;
    }

    /// <summary>Drags the joystick round in circles, taps the first ability button every second, and every
    /// ten seconds opens the level dropdown and picks another level.</summary>
    sealed class Fingers : IInputScript
    {
        public void Apply(int frame, InputState input)
        {
            // The taps fall on f = 30, 50 and 55, when the joystick is already released, and each
            // returns early so that the drag code does not move the pointer in the same frame. The
            // positions are tied to the layout made in BuildInterface and must change with it.
            int f = frame % 60, g = frame % 600;
            if (f == 30) { Tap(input, 60, 60); return; }
            if (g == 290) { Tap(input, 270, 510); return; }
            // Five frames after the tap that opens the list. The row moves on by 40 each round: y
            // is 550 at frame 295, 590 at frame 895, and 550 again after five rounds.
            if (g == 295) { Tap(input, 270, 550 + 40 * (frame / 600 % 5)); return; }
            bool down = f < 25;
            // A full turn takes about 63 frames, so a press of 25 frames sweeps roughly 143
            // degrees, and each second's press starts from a different angle.
            float a = frame * 0.1f;
            input.SetPointer(new Vector2(270 + MathF.Cos(a) * 80, 760 + MathF.Sin(a) * 80), down);
        }

        static void Tap(InputState input, float x, float y)
        {
            input.SetPointer(new Vector2(x, y), false);
            input.TapPointer(new Vector2(x, y));
        }
    }

    /// <summary>
    /// Both anchors are set to one point, so the box keeps the given size instead of stretching
    /// with its parent.
    /// </summary>
    static RectTransform Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        var r = o.AddComponent<RectTransform>();
        r.anchorMin = r.anchorMax = anchor;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return r;
    }

    static void BuildInterface(HeadlessRunner run)
    {
        run.Script = new Fingers();
        Scene.Create("Main Camera").AddComponent<Camera>().Object.Position = new Vec3(0, 5, -10);
        var hudObject = new SceneObject("Game");
        var hud = hudObject.AddComponent<Hud>();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var cooldowns = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            var button = Box(canvasObject, "Ability " + i, new Vector2(0, 1), new Vector2(120 + i * 200, -120), new Vector2(160, 160));
            button.Object.AddComponent<Image>();
            button.Object.AddComponent<Button>().onClick.Add(new InterfaceAction(hudObject, "Hud", "Play"));
            var fill = Box(button.Object, "Cooldown", new Vector2(0.5f), Vector2.Zero, new Vector2(160, 160)).Object.AddComponent<Image>();
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Radial360;
            // The fill is as large as the button and lies on it as a child, so it must not catch
            // the taps meant for the button.
            fill.raycastTarget = false;
            cooldowns.Add(fill);
            var label = Box(button.Object, "Key", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(100, 40)).Object.AddComponent<Text>();
            label.text = (i + 1).ToString();
        }
        hud.Cooldowns = cooldowns.ToArray();
        var area = Box(canvasObject, "Movement", new Vector2(0.5f, 0), new Vector2(0, 480), new Vector2(1080, 960));
        var stickBase = Box(area.Object, "Base", Vector2.Zero, new Vector2(540, 480), new Vector2(300, 300));
        stickBase.Object.AddComponent<Image>();
        var handle = Box(stickBase.Object, "Handle", new Vector2(0.5f), Vector2.Zero, new Vector2(120, 120));
        handle.Object.AddComponent<Image>();
        var stick = area.Object.AddComponent<Joystick>();
        stick.background = stickBase;
        stick.handle = handle;
        stick.radius = 150;
        var menu = Box(canvasObject, "Settings", new Vector2(0.5f, 1), new Vector2(0, -600), new Vector2(800, 1000));
        hud.Menu = menu.Object.AddComponent<CanvasGroup>();
        menu.Object.AddComponent<Image>();
        for (int i = 0; i < 60; i++)
        {
            var row = Box(menu.Object, "Row " + i, new Vector2(0.5f, 1), new Vector2(0, -20 - i * 16), new Vector2(700, 14));
            row.Object.AddComponent<Image>().raycastTarget = false;
            row.Object.AddComponent<Text>().text = "Row " + i;
        }
        var levels = Box(menu.Object, "Levels", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(400, 80));
        levels.Object.AddComponent<Image>();
        var dropdown = levels.Object.AddComponent<Dropdown>();
        dropdown.SetOptions(["Level 1", "Level 2", "Level 3", "Level 4", "Level 5"]);
        dropdown.onValueChanged.Add(new InterfaceAction(hudObject, "Hud", "SelectLevel"));
        dropdown.captionText = Box(levels.Object, "Caption", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 80)).Object.AddComponent<Text>();
        // Registered only now that the trees are complete and Hud has its cooldowns and menu. Its
        // bars and enemies are added below, still before the first frame runs.
        Engine.Current.Scene.Register(hudObject);
        Engine.Current.Scene.Register(canvasObject);

        for (int i = 0; i < 50; i++)
        {
            var enemy = Scene.Create("Enemy " + i);
            var barObject = new SceneObject("Bar");
            barObject.LocalPosition = new Vec3(0, 2, 0);
            // Shrinks the 100 by 12 canvas to 1 by 0.12 world units.
            barObject.LocalScale = new Vec3(0.01f);
            barObject.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
            barObject.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 12);
            var sliderObject = Box(barObject, "Slider", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 12));
            var slider = sliderObject.Object.AddComponent<Slider>();
            slider.maxValue = 100;
            var fill = Box(sliderObject.Object, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
            fill.Object.AddComponent<Image>();
            slider.fillRect = fill;
            barObject.SetParent(enemy);
            hud.Bars.Add(slider);
            hud.Enemies.Add(enemy);
        }
    }
}

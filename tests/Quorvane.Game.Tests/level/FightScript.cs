using System.Numerics;
using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Inputs;

namespace Quorvane.Game.Tests.Level;

/// <summary>
/// A player in a script, deciding from what the screen shows: it taps until the round starts, walks into
/// each encounter's wake-up volume, stands while the enemies are up (the hero fights on its own), walks into
/// the jump volume once they are down, lets go in flight, and walks up to the chest once it opens.
/// </summary>
sealed class FightScript : IInputScript
{
    public readonly List<string> Phases = new();

    public void Apply(int frame, InputState input)
    {
        var round = GameState.Instance!;
        if (round.State == RoundState.OnHold)
        {
            if (frame % 20 == 0) input.TapPointer(new Vector2(270, 100));
            input.SetStick(Vector2.Zero);
            return;
        }
        var hero = PlayerController.Instance!;
        var (phase, goal) = Decide(hero);
        if (Phases.Count == 0 || Phases[^1] != phase) Phases.Add(phase);
        if (goal is not Vec3 g)
        {
            input.SetStick(Vector2.Zero);
            return;
        }
        var to = g - hero.Object.Position;
        var flat = new Vector2(to.X, to.Z);
        input.SetStick(flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.Zero);
    }

    static (string phase, Vec3? goal) Decide(PlayerController hero)
    {
        if (hero.rb.IsKinematic) return ("flight", null);
        bool onFirst = hero.Object.Position.Z < 10;
        var encounter = Scene.FindByName(onFirst ? "Encounter A" : "Encounter B")!.GetComponent<Encounter>()!;
        if (!encounter.trigger.isTriggered) return ("wake", encounter.trigger.Object.Position);
        if (!encounter.IsEnemiesDead) return ("fight", null);
        if (onFirst) return ("jump", Scene.FindFirst<JumpTrigger>()!.Object.Position);
        var chest = Scene.FindFirst<Chest>();
        if (chest == null || !chest.IsCanBeAttacked) return ("wait", null);
        bool far = Vec3.Distance(chest.Object.Position, hero.Object.Position) > hero.attackDistance * 0.75f;
        return far ? ("approach", chest.Object.Position) : ("strike", null);
    }
}

using System.Numerics;
using Quorvane.Enums;
using Quorvane.Platform;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Rendering;

namespace Quorvane.Game.Tests.Content;

/// <summary>The shipped chests: a player who walks up to one and stops in front of it breaks it.</summary>
public class ShippedChestTests
{
    /// <summary>Where a player lets go of the stick walking up to the chest: his front a stride short of the
    /// pedestal's rim (the hero's body hides the rim from the camera behind him before he reaches it).</summary>
    const float StrideShort = 0.8f;

    public static TheoryData<int> Levels => new(Enumerable.Range(0, ShippedLevels.Count));

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_hero_who_stops_at_the_pedestal_in_front_of_the_chest_strikes_it(int level)
    {
        using var run = new ContentRun(level);
        run.StartRound();
        var chest = run.All<Chest>().Single();
        var pedestal = chest.Object.Find("Pedestal")!.GetComponent<MeshRenderer>()!;
        float rim = pedestal.size.X / 2;
        float halfWidth = run.Hero.boxCollider.size.X / 2;
        float stop = rim + halfWidth + StrideShort;
        foreach (var enemy in run.All<Enemy>()) enemy.GetDamage(1e6f, 0);
        Assert.True(run.Runner.RunUntil(() => chest.IsCanBeAttacked, 60 * 5), "the chest never opened to blows");

        // Approaches from the way onto the platform (its landing point) and from either side of it.
        var landing = LandingBefore(run, chest);
        var from = Vector2.Normalize(new Vector2(landing.X - chest.Object.Position.X, landing.Z - chest.Object.Position.Z));
        foreach (float turn in new[] { 0f, -50f, 50f })
        {
            var way = Vector2.Transform(from, Matrix3x2.CreateRotation(turn * MathF.PI / 180f));
            var spot = chest.Object.Position + new Vec3(way.X, 0, way.Y) * stop;
            Assert.True(NavigationSystem.SamplePosition(spot, 0.05f, out _), $"level {level + 1}: no floor {stop:0.00} m from the chest at {turn}°");
            float hpBefore = chest.hp;
            run.PlaceHero(spot, facing: chest.Object.Position);
            bool struck = run.Runner.RunUntil(() => chest.hp < hpBefore, 60 * 3);
            Assert.True(struck, $"level {level + 1}: a hero stopped {Vec3.Distance(run.Hero.Object.Position, chest.Object.Position):0.00} m from the chest ({turn}°) never strikes it");
            if (chest.hp <= 0) break;
        }
    }

    static Vec3 LandingBefore(ContentRun run, Chest chest) =>
        run.All<JumpTrigger>().Select(j => j.pointToJump.Position)
            .OrderBy(p => Vec3.DistanceSquared(p, chest.Object.Position)).First();
}

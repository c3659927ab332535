using Quorvane.Platform;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Authoring;
using Quorvane.Game.Tests.Reliability;
using Quorvane.Platform.Content;

namespace Quorvane.Game.Tests.Content;

/// <summary>The rule that keeps jumps clear of enemies and loot: on every shipped level, and on a level of its own.</summary>
public class JumpClearanceTests
{
    [Fact]
    public void No_enemy_or_loot_of_any_listed_level_stands_on_a_jump()
    {
        // Through the level rules, as check judges every listed level.
        var content = new JsonAssetService(RepositoryPaths.Content, [GameAssembly.Assembly]) { LogProblems = false };
        var listed = LevelCheck.Levels(content)!;
        Assert.NotEmpty(listed);
        var problems = listed.SelectMany(l => LevelCheck.Level(content, l.AssetPath)).Where(p => p.Message.Contains("from the jump")).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A platform with a jump 3 m wide and 1.4 m deep at z = 4, its pad 2.7 m across, and a brute at
    /// <paramref name="brute"/>.</summary>
    static SceneObject Level(Vec3 brute, float heightOfBrute = 0)
    {
        var level = new SceneObject("Level");
        var encounter = new SceneObject("Encounter");
        encounter.SetParent(level);
        var jump = new SceneObject("Jump") { LocalPosition = new Vec3(0, 0, 4) };
        jump.SetParent(encounter);
        jump.AddComponent<JumpTrigger>();
        var volume = jump.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vec3(3, 3, 1.4f);
        volume.center = new Vec3(0, 1.5f, 0);
        var pad = new SceneObject("Pad");
        pad.SetParent(jump);
        var disc = pad.AddComponent<MeshRenderer>();
        disc.primitive = PrimitiveShape.Cylinder;
        disc.size = new Vec3(2.7f, 0.05f, 2.7f);
        var enemy = new SceneObject("Brute") { LocalPosition = brute + new Vec3(0, heightOfBrute, 0) };
        enemy.SetParent(encounter);
        enemy.AddComponent<MeleeEnemy>();
        enemy.AddComponent<NavMeshAgent>().radius = 0.45f;
        return level;
    }

    [Theory]
    // where the brute stands, how high above the jump, whether the rule finds it
    [InlineData(0f, 4f, 0f, true)]       // on the pad
    [InlineData(1.9f, 4f, 0f, true)]     // its body over the volume's side
    [InlineData(0f, 2.1f, 0f, true)]     // 0.1 m clear of the pad's rim: too close
    [InlineData(0f, 1.6f, 0f, false)]    // 0.6 m clear
    [InlineData(2.9f, 4f, 0f, false)]    // beside the volume, 0.55 m clear
    [InlineData(0f, 4f, 3f, false)]      // on a platform above
    public void The_rule_finds_a_body_on_or_against_a_jump_and_lets_one_that_keeps_clear(float x, float z, float height, bool found)
    {
        var problems = JumpClearance.Problems(Level(new Vec3(x, 0, z), height));

        if (!found) Assert.Empty(problems);
        else Assert.Contains("Encounter/Brute: stands", Assert.Single(problems));
    }
}

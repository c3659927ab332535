using Quorvane.Game.Tests.Fixtures;
using Quorvane.Gameplay;
using Quorvane.Platform;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Level;

public class ObstacleTests
{
    static readonly Vec3 First = new(-2, 0, 5), Second = new(2, 0, 5);

    /// <summary>A saw authored at <paramref name="at"/> shuttling between two points, one second a leg.</summary>
    static FightArena Arena(Vec3 at)
    {
        var arena = new FightArena();
        arena.Load(roots =>
        {
            roots.Add(Round());
            roots.Add(Camera());
            roots.Add(Hero(new Vec3(0, 0, -10), kinematic: true));
            roots.Add(Obstacle(at, First, Second, moveSpeed: 1));
        });
        return arena;
    }

    static SceneObject Saw => Scene.FindFirst<MovingObject>()!.Object;

    static void At(Vec3 expected) => Assert.Equal(expected, Saw.Position, Vec3Comparer.Within(1e-4f));

    [Fact]
    public void Before_the_first_tap_the_obstacle_stands_still()
    {
        var start = new Vec3(0, 0, 5);
        using var arena = Arena(start);
        arena.Seconds(3);
        Assert.Equal(start, Saw.Position);
    }

    [Theory]
    [InlineData(-2f)]   // authored at its first point: shuttles from the start
    [InlineData(0f)]    // elsewhere: its first leg runs from there to the second point
    public void During_the_round_it_shuttles_a_leg_a_second_starting_from_where_it_stands(float startX)
    {
        var start = new Vec3(startX, 0, 5);
        using var arena = Arena(start);
        arena.StartRound();   // the round starts in this frame; the first leg starts with it
        arena.Frames(25);
        At(Vec3.Lerp(start, Second, 0.5f));
        for (int cycle = 0; cycle < 3; cycle++)
        {
            arena.Frames(cycle == 0 ? 25 : 50);
            At(Second);
            arena.Frames(25);
            At(Vec3.Lerp(Second, First, 0.5f));   // linear
            arena.Frames(25);
            At(First);
        }
    }

    [Theory]
    [InlineData(10)]   // the round ends on the way to the second point
    [InlineData(70)]   // ... on the way back
    public void After_the_round_it_finishes_its_cycle_and_rests_at_its_first_point(int framesIntoCycle)
    {
        using var arena = Arena(First);
        arena.StartRound();
        arena.Frames(100 + framesIntoCycle);
        GameState.Instance!.Lose();
        arena.Frames(100 - framesIntoCycle);
        At(First);
        arena.Seconds(3);
        At(First);
    }
}

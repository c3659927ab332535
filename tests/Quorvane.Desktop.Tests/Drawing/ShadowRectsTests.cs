/*
 * Feeds rectangles to ShadowPass.Merge, which works in place on a fixed array and returns how many
 * entries are in use. That count must be passed to the next call. The tests check that near
 * rectangles join, far ones stay apart, and a full list still covers all that was added.
 */
using Quorvane.Desktop.Drawing;
using Rect = Quorvane.Desktop.Drawing.ShadowPass.TexelRect;

namespace Quorvane.Desktop.Tests.Drawing;

public class ShadowRectsTests
{
    static bool Covers(Rect outer, Rect inner) => outer.X0 <= inner.X0 && outer.Y0 <= inner.Y0 && outer.X1 >= inner.X1 && outer.Y1 >= inner.Y1;

    [Fact]
    public void Rectangles_close_together_merge_and_those_apart_stay_apart()
    {
        var rects = new Rect[8];
        int n = ShadowPass.Merge(rects, 0, new Rect(10, 10, 20, 20));
        n = ShadowPass.Merge(rects, n, new Rect(12, 12, 22, 21)); // mostly over the first
        n = ShadowPass.Merge(rects, n, new Rect(500, 500, 510, 510)); // far away
        Assert.Equal(2, n);
        // The union of the first two: the smallest start, 10 and 10, and the largest end, 22 and
        // 21.
        Assert.Equal(new Rect(10, 10, 22, 21), rects[0]);
        Assert.Equal(new Rect(500, 500, 510, 510), rects[1]);
    }

    [Fact]
    public void However_many_come_every_one_is_covered_and_the_list_never_overflows()
    {
        var rects = new Rect[8];
        var added = new List<Rect>();
        // A fixed seed gives the same rectangles on each run.
        var random = new Random(3);
        int n = 0;
        // Far more than the 8 slots hold, so Merge has to join even rectangles that lie apart.
        for (int i = 0; i < 200; i++)
        {
            int x = random.Next(0, 1200), y = random.Next(0, 1200);
            var r = new Rect(x, y, x + random.Next(1, 40), y + random.Next(1, 40));
            added.Add(r);
            n = ShadowPass.Merge(rects, n, r);
            Assert.InRange(n, 1, rects.Length);
        }
        foreach (var r in added) Assert.Contains(rects.Take(n), o => Covers(o, r));
    }
}

/*
 * Fires two bursts in a headless scene, steps it once and checks the quads ParticleBatch builds
 * from the live effects. The camera's right and up axes go into Build, and its forward axis is
 * kept back to check that the quads face the view. Vertices come four to a quad, with the alpha
 * quads ahead of the additive ones.
 */
using System.Numerics;
using Quorvane.Desktop.Drawing;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Tests.Drawing;

public class ParticleBatchTests
{
    [Fact]
    public void Particles_become_camera_facing_quads_alpha_ones_before_additive_ones()
    {
        var effects = new List<ParticleEffect>();
        using var run = new HeadlessRunner();
        run.LoadScene(SceneAsset.FromCode("Test", roots =>
        {
            // The additive effect is added first, so alpha coming first in the batch cannot be
            // just the order of the scene.
            foreach (var (blend, sprite, count) in new[] { (ParticleBlend.Additive, ParticleSprite.Circle, 3), (ParticleBlend.Alpha, ParticleSprite.Square, 5) })
            {
                var o = new SceneObject(blend.ToString());
                var fx = o.AddComponent<ParticleEffect>();
                fx.blend = blend;
                fx.sprite = sprite;
                fx.startSize = new Vector2(0.5f, 0.5f);
                // Keeps a particle at its starting size whatever its age, so the side of 0.5
                // measured below holds after the step.
                fx.endScale = 1;
                fx.endColor = fx.startColor;
                fx.bursts.Add(new ParticleBurst { time = 0, count = count });
                roots.Add(o);
                effects.Add(fx);
            }
        }));
        run.Step();
        var look = Rotations.FromEuler(30, 20, 0);
        var right = Vector3.Transform(Rotations.Right, look);
        var up = Vector3.Transform(Rotations.Up, look);
        var forward = Vector3.Transform(Rotations.Forward, look);
        var batch = new ParticleBatch();
        batch.Build(run.Engine.Rendering.Effects, right, up);

        Assert.Equal(5, batch.AlphaQuads);
        Assert.Equal(3, batch.AdditiveQuads);
        var v = batch.Vertices;
        for (int q = 0; q < 8; q++)
        {
            var a = v[q * 4].Position;
            for (int k = 1; k < 4; k++) Assert.Equal(0f, Vector3.Dot(v[q * 4 + k].Position - a, forward), 4); // square to the view
            Assert.Equal(0.5f, Vector3.Distance(v[q * 4].Position, v[q * 4 + 1].Position), 3);
            bool square = q < 5;
            // Squares carry a zero corner and circles start at (-1, -1), so this also shows that
            // quads 0 to 4 came from the alpha effect.
            Assert.Equal(square ? Vector2.Zero : new Vector2(-1, -1), v[q * 4].Corner);
        }
        // Two triangles of three indices for each of the 8 quads, 48 in all.
        Assert.Equal(8 * 6, batch.Indices.Length);
    }
}

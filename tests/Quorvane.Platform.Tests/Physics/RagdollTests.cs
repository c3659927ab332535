/*
 * Builds a jointed ten-bone figure out of scene objects and checks how its bodies, colliders and
 * joints behave as they switch between kinematic and dynamic while the simulation runs. Figure
 * assembles the bones; DropAndPush and WalkInert each bring one into a known state in a given
 * scene, the first by letting it fall, the second by walking it with its bones inert. The tests
 * then switch bodies or colliders and compare positions with rest lengths or snapshots taken
 * beforehand. One step is 0.02 s, so step counts stand for times.
 */
using Quorvane.Platform.Physics;

namespace Quorvane.Platform.Tests.Physics;

public class RagdollTests
{
    /// <summary>A ten-bone figure under a living body (a kinematic box around it, as a character has):
    /// torso, head, two-part arms and legs, each bone's origin at its joint.</summary>
    static (SceneObject figure, List<SceneObject> bones) Figure(Vec3 at)
    {
        var figure = new SceneObject("Figure");
        figure.LocalPosition = at;
        var living = figure.AddComponent<RigidBody>();
        living.isKinematic = true;
        figure.AddComponent<BoxCollider>().size = new Vec3(0.8f, 2f, 0.6f);
        var bones = new List<SceneObject>();

        SceneObject Bone(string name, SceneObject parent, Vec3 local, Collider collider, float mass, Vec3 axis, float swing, float twist)
        {
            var o = new SceneObject(name);
            o.SetParent(parent);
            o.LocalPosition = local;
            o.AddComponent(collider);
            var rb = o.AddComponent<RigidBody>();
            rb.mass = mass;
            rb.isKinematic = true; // inert until the figure falls
            // The figure carries a rigid body too, so the body test alone would tie the torso to
            // the living body. The second condition leaves the torso free, and ten bones get nine
            // joints.
            if (parent.GetComponent<RigidBody>() is { } parentBody && parent != figure)
            {
                var j = o.AddComponent<RagdollJoint>();
                j.connectedBody = parentBody;
                j.axis = axis;
                j.swingLimit = swing;
                j.twistMinLimit = -twist;
                j.twistMaxLimit = twist;
            }
            bones.Add(o);
            return o;
        }

        static BoxCollider BoxOf(Vec3 size, Vec3 center) => new() { size = size, center = center };
        // Direction 0 lays the capsule along x for the arms and 1 along y for the legs. The centre
        // is moved about half the length from the joint, so the limb extends away from its origin.
        static CapsuleCollider Limb(float length, int direction, Vec3 center) => new() { radius = 0.06f, height = length, direction = direction, center = center };

        // The torso is made first because the other bones hang from it, which also makes it
        // Bones[0] for the tests. Its swing and twist of 0 go unused, as it gets no joint.
        var torso = Bone("Torso", figure, new Vec3(0, 1.2f, 0), BoxOf(new Vec3(0.4f, 0.6f, 0.22f), Vec3.Zero), 10, Rotations.Up, 0, 0);
        Bone("Head", torso, new Vec3(0, 0.3f, 0), new SphereCollider { radius = 0.12f, center = new Vec3(0, 0.13f, 0) }, 3, Rotations.Up, 30, 40);
        // Mirrors the limbs about the torso: side multiplies x, so the left upper arm sits at x
        // -0.22 with its capsule and joint axis pointing to -x. Four bones per side plus torso and
        // head make ten.
        foreach (var side in new[] { -1f, 1f })
        {
            var upperArm = Bone(side < 0 ? "UpperArmL" : "UpperArmR", torso, new Vec3(0.22f * side, 0.25f, 0), Limb(0.3f, 0, new Vec3(0.15f * side, 0, 0)), 2, new Vec3(side, 0, 0), 70, 30);
            Bone(side < 0 ? "LowerArmL" : "LowerArmR", upperArm, new Vec3(0.3f * side, 0, 0), Limb(0.28f, 0, new Vec3(0.14f * side, 0, 0)), 1.5f, new Vec3(side, 0, 0), 60, 10);
            var upperLeg = Bone(side < 0 ? "UpperLegL" : "UpperLegR", torso, new Vec3(0.1f * side, -0.32f, 0), Limb(0.45f, 1, new Vec3(0, -0.22f, 0)), 4, -Rotations.Up, 50, 20);
            Bone(side < 0 ? "LowerLegL" : "LowerLegR", upperLeg, new Vec3(0, -0.45f, 0), Limb(0.42f, 1, new Vec3(0, -0.21f, 0)), 3, -Rotations.Up, 60, 5);
        }
        return (figure, bones);
    }

    /// <summary>
    /// RestStep is the step at which the bones had come to rest, or -1 if they did not in the time
    /// given. MaxStretch is in metres beyond the rest distance, and Finite is false once a bone
    /// position has gone to NaN or infinity.
    /// </summary>
    sealed record Fall(List<SceneObject> Bones, float MaxStretch, int RestStep, bool Finite);

    /// <summary>Drops the figure from 1.5 m and kills it as a character dies: every bone driven by physics
    /// and thrown forward and up, the living body left kinematic. Runs for at most 8 s.</summary>
    static Fall DropAndPush(PhysicsScene s)
    {
        s.Ground();
        var (figure, bones) = Figure(new Vec3(0, 1.5f, 0));
        s.Engine.Scene.Register(figure);
        // Rest lengths come from the local offsets before the bones are let go: an upper arm at
        // (0.22, 0.25, 0) gives about 0.333 m. The torso is left out because the figure it hangs
        // from stays behind.
        var limbs = bones.Where(b => b.Parent != figure).ToDictionary(b => b, b => b.LocalPosition.Length());
        s.Steps(5);
        foreach (var bone in bones)
        {
            var rb = bone.Body();
            rb.IsKinematic = false;
            // The same force goes to each bone, so light ones are pushed harder: over one 0.02 s
            // step 500 gives the torso of mass 10 about 1 m/s forward, but a lower arm of mass 1.5
            // about 6.7 m/s, before the joints even that out.
            rb.AddForce(figure.Forward * 500 + Rotations.Up * 200);
        }
        float maxStretch = 0;
        bool finite = true;
        for (int step = 1; step <= 400; step++)
        {
            s.Steps(1);
            // Adding the coordinates lets one test catch NaN or infinity in any of them, and &=
            // keeps an early failure from being covered by later good steps.
            foreach (var b in bones) finite &= float.IsFinite(b.Position.X + b.Position.Y + b.Position.Z);
            foreach (var (b, length) in limbs)
                maxStretch = MathF.Max(maxStretch, Vec3.Distance(b.Position, b.Parent!.Position) - length);
            if (bones.All(b => b.Body().IsSleeping || b.Body().Velocity.Length() < 0.05f))
                return new Fall(bones, maxStretch, step, finite);
        }
        return new Fall(bones, maxStretch, -1, finite);
    }

    [Fact]
    public void A_ten_bone_ragdoll_dropped_on_a_platform_comes_to_rest_in_one_piece()
    {
        using var s = new PhysicsScene();
        var fall = DropAndPush(s);
        Assert.Equal(10, fall.Bones.Count);
        Assert.True(fall.Finite, "a bone left the finite world");
        Assert.True(fall.RestStep > 0, "still moving after 8 s");
        Assert.True(fall.MaxStretch < 0.05f, $"a joint stretched by {fall.MaxStretch} m");
        Assert.True(fall.Bones.All(b => b.Position.Y > -0.05f && b.Position.Y < 3f), "bones stayed on the platform");
        // The living body's box is 0.6 deep around z 0, so 0.3 is its front face.
        Assert.True(fall.Bones[0].Position.Z > 0.3f, "the push threw it forward, out of its living body");
    }

    [Fact]
    public void The_same_fall_twice_ends_in_the_same_pose()
    {
        Vec3[] Run()
        {
            using var s = new PhysicsScene();
            return DropAndPush(s).Bones.Select(b => b.Position).ToArray();
        }
        var first = Run();
        var second = Run();
        // Compared without a tolerance, so the simulation must repeat exactly from one scene to
        // the next.
        Assert.Equal(first, second);
    }

    /// <summary>The figure as a character carries it while alive: bone colliders off, every bone kinematic, the
    /// living body walked 2 m forward over 1.5 s (the bones, children of it, go along unseen by physics).</summary>
    static (SceneObject figure, List<SceneObject> bones) WalkInert(PhysicsScene s)
    {
        s.Ground();
        var (figure, bones) = Figure(new Vec3(0, 0.5f, 0));
        foreach (var bone in bones) bone.GetComponent<Collider>()!.Enabled = false;
        s.Engine.Scene.Register(figure);
        for (int step = 1; step <= 75; step++)
        {
            figure.LocalPosition = new Vec3(0, 0.5f, 2f * step / 75);
            s.Steps(1);
        }
        return (figure, bones);
    }

    /// <summary>The largest gap between a bone and its parent bone beyond their rest distance.</summary>
    static float Stretch(List<SceneObject> bones, SceneObject figure, Dictionary<SceneObject, float> rest) =>
        bones.Where(b => b.Parent != figure).Max(b => Vec3.Distance(b.Position, b.Parent!.Position) - rest[b]);

    [Theory]
    // collider switched on with the bodies (as a dying character), or left off
    [InlineData(true)]
    [InlineData(false)]
    public void A_ragdoll_switched_on_after_walking_inert_falls_from_where_it_stands_in_one_piece(bool colliders)
    {
        using var s = new PhysicsScene();
        var (figure, bones) = WalkInert(s);
        var rest = bones.Where(b => b.Parent != figure).ToDictionary(b => b, b => b.LocalPosition.Length());
        var before = bones.ToDictionary(b => b, b => b.Position);
        foreach (var bone in bones)
        {
            if (colliders) bone.GetComponent<Collider>()!.Enabled = true;
            bone.Body().IsKinematic = false;
        }
        float maxStretch = 0;
        // 60 steps are 1.2 s, in which a free fall under ordinary gravity covers about 7 m, so the
        // 2 m check for bones without colliders has plenty of room.
        for (int step = 0; step < 60; step++)
        {
            s.Steps(1);
            maxStretch = MathF.Max(maxStretch, Stretch(bones, figure, rest));
        }

        Assert.True(maxStretch < 0.25f, $"a joint stretched by {maxStretch} m");
        // The walk covered 2 m, so a bone whose body was still at the starting place would be off
        // by far more than 0.6 m.
        Assert.True(bones.All(b => MathF.Abs(b.Position.Z - before[b].Z) < 0.6f), "a bone started from where the figure stood before it walked");
        if (colliders)
            Assert.True(bones.All(b => b.Position.Y > -0.1f && b.Position.Y < before[b].Y + 0.05f), "bones fell through the platform or rose");
        else
            Assert.True(bones.All(b => b.Position.Y < before[b].Y - 2f), "bones without colliders kept falling");
    }

    [Fact]
    public void A_limb_let_go_hangs_from_an_inert_torso_and_follows_it()
    {
        using var s = new PhysicsScene();
        var (figure, bones) = WalkInert(s);
        var torso = bones.Single(b => b.Name == "Torso");
        var arm = bones.Single(b => b.Name == "UpperArmL");
        var shoulder = arm.LocalPosition.Length();
        arm.Body().IsKinematic = false;   // the torso stays kinematic and unseen by physics but for the joint
        s.Steps(50);
        for (int step = 1; step <= 50; step++)
        {
            // Moves 0.02 m a step in x, 1 m after 50 steps, while y and z stay where the walk
            // ended. The torso sits at local x 0, so it must end at x 1.
            figure.LocalPosition = new Vec3(step * 0.02f, 0.5f, 2f);
            s.Steps(1);
        }
        s.Steps(10);

        Assert.Equal(1f, torso.Position.X, 3);
        Assert.True(MathF.Abs(Vec3.Distance(arm.Position, torso.Position) - shoulder) < 0.05f,
            $"the arm is {Vec3.Distance(arm.Position, torso.Position)} m from the torso, {shoulder} m at rest");
    }

    [Fact]
    public void A_push_on_an_inert_bone_waits_for_it_to_turn_dynamic_no_more_than_before()
    {
        // A force given to a kinematic body is dropped at the next step, parked or not: the bone pushed
        // while inert falls as one that was never pushed.
        Vec3 Fall(bool pushedWhileInert)
        {
            using var s = new PhysicsScene();
            var (_, bones) = WalkInert(s);
            var head = bones.Single(b => b.Name == "Head");
            // Both branches run one step, so the two runs differ only in the push. Had it been
            // kept, 5000 for one step on a head of mass 3 would add about 33 m/s.
            if (pushedWhileInert)
            {
                head.Body().AddForce(new Vec3(0, 0, 5000));
                s.Steps(1);
            }
            else s.Steps(1);
            foreach (var bone in bones) bone.Body().IsKinematic = false;
            s.Steps(30);
            return head.Position;
        }
        Assert.Equal(Fall(false), Fall(true));
    }

    [Fact]
    public void A_bone_collider_switched_on_while_the_bone_stays_kinematic_catches_what_falls_on_it_where_it_is_now()
    {
        using var s = new PhysicsScene();
        var (figure, bones) = WalkInert(s);
        var torso = bones.Single(b => b.Name == "Torso");
        torso.GetComponent<Collider>()!.Enabled = true;
        for (int step = 1; step <= 25; step++)
        {
            figure.LocalPosition = new Vec3(step * 0.04f, 0.5f, 2f);
            s.Steps(1);
        }
        var ball = s.Sphere("Ball", torso.Position + new Vec3(0, 1f, 0), 0.1f);
        s.Steps(50);
        // Resting on the torso, the ball's centre is 0.3 + 0.1 = 0.4 m above it. The living body's
        // box ends at y 1.5, so a ball that missed the torso would stop near 1.6, under the limit
        // of 1.7 + 0.25 = 1.95.
        Assert.True(ball.Position.Y > torso.Position.Y + 0.25f, $"the ball fell to {ball.Position.Y} m past the torso at {torso.Position.Y} m");
    }

    [Fact]
    public void A_joint_holds_once_the_body_it_connects_to_comes_and_lets_go_when_it_goes()
    {
        using var s = new PhysicsScene();
        var upper = s.Box("Upper", new Vec3(0, 2, 0), new Vec3(0.2f, 0.2f, 0.2f), PhysicsScene.Kind.Kinematic);
        var lower = s.Box("Lower", new Vec3(0, 1.5f, 0), new Vec3(0.2f, 0.2f, 0.2f), PhysicsScene.Kind.Dynamic);
        upper.Body().Enabled = false;
        var joint = lower.AddComponent<RagdollJoint>();
        joint.connectedBody = upper.Body();
        // Half a metre above the lower box's centre, which is the upper box's centre at y 2.
        joint.anchor = new Vec3(0, 0.5f, 0);
        s.Steps(2);
        Assert.False(joint.IsActive);   // nothing to hold on to yet

        upper.Body().Enabled = true;
        s.Steps(30);
        Assert.True(joint.IsActive);
        Assert.InRange(lower.Position.Y, 1.45f, 1.55f);   // hangs where it was joined

        upper.Body().Enabled = false;
        // 30 steps are 0.6 s, enough to fall about 1.8 m under ordinary gravity, and there is no
        // ground to stop it.
        s.Steps(30);
        Assert.False(joint.IsActive);
        Assert.True(lower.Position.Y < 1f, "the lower box kept hanging from a body that is gone");
    }
}

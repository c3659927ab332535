namespace Quorvane.Platform.Animation;

/// <summary>Advances every active animator once a frame, after tweens, and fires their clip events.</summary>
internal sealed class AnimationSystem : EngineSystem
{
    readonly List<Animator> animators = new();
    static readonly Predicate<Animator> IsRemoved = static a => !a.IsLive;

    public AnimationSystem(Engine engine) : base(engine) { }

    /// <summary>Every animator in the scene, in creation order.</summary>
    public ListView<Animator> Animators => new(animators);

    internal void Add(Animator a) => animators.Add(a);

    protected internal override void Update(float dt)
    {
        // Animators created by an event during this walk start with the next frame.
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a.IsActiveAndEnabled) a.Advance(dt);
        }
    }

    // Removed animators leave the list at the end of the frame, so an event that destroys an object
    // cannot shift the list under the walk.
    protected internal override void ComponentsRemoved() => animators.RemoveAll(IsRemoved);
}

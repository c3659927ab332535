namespace Quorvane.Platform.Physics;

/// <summary>The step's events delivered to components, once the world step is over: volume entries, then
/// contact starts, each to both sides. Every kind goes through one delivery, which reaches the components
/// of the collider's object and, when its body sits on another object, that object's too.</summary>
public sealed partial class PhysicsSystem
{
    void DispatchVolumes()
    {
        var list = volumes.Entered;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.Volume.IsLive || !e.Other.IsLive) continue;
            Deliver(e.Volume, new VolumeEntered(e.Other));
            if (!e.Volume.IsLive || !e.Other.IsLive) continue;
            Deliver(e.Other, new VolumeEntered(e.Volume));
        }
        list.Clear();
    }

    /// <summary>One side of a contact that began in the last step.</summary>
    internal void DispatchContact(Collider self, Collision collision) => Deliver(self, new ContactBegan(collision));

    /// <summary>The components of <paramref name="self"/>'s object (and of its body's object, when that is
    /// another) hear the event. Generic over the event's struct, so a delivery boxes nothing.</summary>
    void Deliver<TEvent>(Collider self, TEvent e) where TEvent : struct, IPhysicsEvent
    {
        var obj = self.Object;
        DeliverTo(obj, e);
        var owner = self.Body?.Owner;
        if (owner != null && owner != obj) DeliverTo(owner, e);
    }

    void DeliverTo<TEvent>(SceneObject obj, TEvent e) where TEvent : struct, IPhysicsEvent
    {
        var comps = obj.InternalComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Hooks & TEvent.Hook) == 0 || !c.Created || !c.IsLive) continue;
            try { e.Deliver(c); }
            catch (Exception x) { Engine.ReportHookError(c, TEvent.HookName, x); }
        }
    }

    /// <summary>A kind of physics event: the hook a component must override to hear it, and the call.</summary>
    internal interface IPhysicsEvent
    {
        static abstract Hooks Hook { get; }
        static abstract string HookName { get; }
        void Deliver(Component c);
    }

    /// <summary>A collider began to overlap a volume (sent to both).</summary>
    readonly struct VolumeEntered(Collider other) : IPhysicsEvent
    {
        public static Hooks Hook => Hooks.VolumeEnter;
        public static string HookName => "VolumeEnter";
        public void Deliver(Component c) => c.CallVolumeEnter(other);
    }

    /// <summary>Two solid colliders began to touch (sent to each with its own view of it).</summary>
    readonly struct ContactBegan(Collision collision) : IPhysicsEvent
    {
        public static Hooks Hook => Hooks.Contact;
        public static string HookName => "Contact";
        public void Deliver(Component c) => c.CallContact(collision);
    }
}

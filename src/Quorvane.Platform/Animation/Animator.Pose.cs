using System.Numerics;

namespace Quorvane.Platform.Animation;

/// <summary>Binding clip curves to bones and writing the pose, blended during transitions.</summary>
public sealed partial class Animator
{
    // One channel per (bone, position/rotation/scale) that any clip of the controller moves.
    bool poseBound;
    SceneObject?[] channelBones = [];
    ClipChannel[] channelKinds = [];
    Vector4[] rest = [];
    Vector4[] sampleFrom = [], sampleTo = [];
    int[] markFrom = [], markTo = [], markWritten = [];
    int mark;
    // Per state, per curve of its clip: the channel it moves, or -1 when its bone is missing.
    int[][] stateChannels = [];

    /// <summary>Finds the bones again (after bones were added, removed or renamed under the object).
    /// Bones that no clip has moved yet keep their current placement as their rest pose.</summary>
    public void Rebind() => UnbindPose();

    void UnbindPose() => poseBound = false;

    void BindPose()
    {
        poseBound = true;
        var states = compiled!.States;
        var index = new Dictionary<(SceneObject, ClipChannel), int>();
        var bones = new List<SceneObject>();
        var kinds = new List<ClipChannel>();
        stateChannels = new int[states.Length][];
        for (int s = 0; s < states.Length; s++)
        {
            var clip = states[s].Clip;
            var map = new int[clip?.Curves.Length ?? 0];
            for (int i = 0; i < map.Length; i++)
            {
                var curve = clip!.Curves[i];
                var bone = curve.Bone.Length == 0 ? Object : Object.Find(curve.Bone);
                if (bone == null)
                {
                    map[i] = -1;
                    if (FirstBoneWarning(curve.Bone))
                        Engine.Current.Log.Warning($"Animator on '{Name}': no bone '{curve.Bone}' under '{Object.Name}' (state '{states[s].Name}')");
                    continue;
                }
                if (!index.TryGetValue((bone, curve.Channel), out int ch))
                {
                    ch = bones.Count;
                    index.Add((bone, curve.Channel), ch);
                    bones.Add(bone);
                    kinds.Add(curve.Channel);
                }
                map[i] = ch;
            }
            stateChannels[s] = map;
        }
        int n = bones.Count;
        channelBones = bones.ToArray();
        channelKinds = kinds.ToArray();
        rest = new Vector4[n];
        for (int i = 0; i < n; i++) rest[i] = Read(channelBones[i]!, channelKinds[i]);
        sampleFrom = new Vector4[n];
        sampleTo = new Vector4[n];
        markFrom = new int[n];
        markTo = new int[n];
        markWritten = new int[n];
    }

    void WritePose()
    {
        var states = compiled!.States;
        if (previous < 0)
        {
            var clip = states[current].Clip;
            if (clip == null) return;
            float t = clip.LocalTime(time, states[current].Loop);
            var map = stateChannels[current];
            for (int i = 0; i < map.Length; i++)
                if (map[i] >= 0) Write(map[i], clip.Sample(i, t));
            return;
        }
        float w = blendDuration > 0 ? Math.Clamp(blendElapsed / blendDuration, 0f, 1f) : 1f;
        mark++;
        Sample(previous, previousTime, sampleFrom, markFrom);
        Sample(current, time, sampleTo, markTo);
        BlendInto(stateChannels[previous], w);
        BlendInto(stateChannels[current], w);
    }

    void Sample(int state, double stateTime, Vector4[] into, int[] marks)
    {
        var s = compiled!.States[state];
        if (s.Clip == null) return;
        float t = s.Clip.LocalTime(stateTime, s.Loop);
        var map = stateChannels[state];
        for (int i = 0; i < map.Length; i++)
        {
            int ch = map[i];
            if (ch < 0) continue;
            into[ch] = s.Clip.Sample(i, t);
            marks[ch] = mark;
        }
    }

    /// <summary>Writes each channel of <paramref name="map"/> once: the old state's value blended to the
    /// new one's, a state that does not move a channel standing at its rest pose.</summary>
    void BlendInto(int[] map, float w)
    {
        for (int i = 0; i < map.Length; i++)
        {
            int ch = map[i];
            if (ch < 0 || markWritten[ch] == mark) continue;
            markWritten[ch] = mark;
            var a = markFrom[ch] == mark ? sampleFrom[ch] : rest[ch];
            var b = markTo[ch] == mark ? sampleTo[ch] : rest[ch];
            Write(ch, CompiledClip.Blend(channelKinds[ch], a, b, w));
        }
    }

    void Write(int ch, Vector4 v)
    {
        var bone = channelBones[ch]!;
        if (bone.IsDestroyed) return;
        switch (channelKinds[ch])
        {
            case ClipChannel.Position: bone.LocalPosition = new Vec3(v.X, v.Y, v.Z); break;
            case ClipChannel.Rotation: bone.LocalRotation = new Quat(v.X, v.Y, v.Z, v.W); break;
            default: bone.LocalScale = new Vec3(v.X, v.Y, v.Z); break;
        }
    }

    static Vector4 Read(SceneObject bone, ClipChannel kind)
    {
        switch (kind)
        {
            case ClipChannel.Position: return new Vector4(bone.LocalPosition, 0);
            case ClipChannel.Rotation:
                var q = bone.LocalRotation;
                return new Vector4(q.X, q.Y, q.Z, q.W);
            default: return new Vector4(bone.LocalScale, 0);
        }
    }
}

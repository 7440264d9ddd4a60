using System.Numerics;

namespace GrimGuess.Platform.Animation;

/// <summary>A pose of the bound bones: one local position, rotation and scale per bone.</summary>
internal sealed class PoseBuffer
{
    public readonly Vector3[] pos;
    public readonly Quaternion[] rot;
    public readonly Vector3[] scl;
    public PoseBuffer(int n) { pos = new Vector3[n]; rot = new Quaternion[n]; scl = new Vector3[n]; }
}

/// <summary>
/// What one animator animates: every bone path keyed by any clip of its controller, resolved once to a
/// transform below the animator's object; the channels (position, rotation, scale) some clip keys on each
/// bone; the pose each bone had when it was bound (its rest pose); and the pose buffers the animator
/// samples into. Rebuilt only when the controller or one of its clips gains tracks, or on Rebind.
///
/// "Write defaults": a clip that does not key a channel another clip of the controller keys contributes
/// the rest pose for it, so leaving a state returns what it moved to where it was. Channels that no clip
/// keys are never written: game code may move those bones freely.
/// </summary>
internal sealed class AnimatorPose
{
    public const byte PositionBit = 1, RotationBit = 2, ScaleBit = 4;

    public readonly AnimatorController controller;
    public readonly int controllerVersion;
    private readonly AnimationClip[] clips;
    private readonly int[] clipVersions;
    private readonly Dictionary<AnimationClip, int[]> curveBones = new(ReferenceEqualityComparer.Instance);

    public readonly int boneCount;
    public readonly Transform?[] bones;
    public readonly byte[] masks;
    private readonly PoseBuffer rest;
    public readonly PoseBuffer a, b, snapshot, output;

    /// <param name="previous">Bindings being replaced: bones bound before keep their rest pose.</param>
    /// <param name="missing">Called once per path that is not found under the root.</param>
    public AnimatorPose(Transform root, AnimatorController controller, AnimatorPose? previous, Action<AnimationClip, string> missing)
    {
        this.controller = controller;
        controllerVersion = controller.version;

        var clipList = new List<AnimationClip>();
        foreach (var s in controller.states)
            if (s.clip != null && !clipList.Contains(s.clip)) clipList.Add(s.clip);
        clips = clipList.ToArray();
        clipVersions = new int[clips.Length];

        var pathToBone = new Dictionary<string, int>(StringComparer.Ordinal);
        var boneList = new List<Transform?>();
        var maskList = new List<byte>();
        for (int ci = 0; ci < clips.Length; ci++)
        {
            var clip = clips[ci];
            clipVersions[ci] = clip.structureVersion;
            var curves = clip.curves;
            var map = new int[curves.Count];
            for (int i = 0; i < curves.Count; i++)
            {
                var c = curves[i];
                if (!pathToBone.TryGetValue(c.path, out int bi))
                {
                    var t = c.path.Length == 0 ? root : root.Find(c.path);
                    if (t == null) missing(clip, c.path);
                    bi = boneList.Count;
                    pathToBone.Add(c.path, bi);
                    boneList.Add(t);
                    maskList.Add(0);
                }
                if (boneList[bi] == null) { map[i] = -1; continue; }
                map[i] = bi;
                byte m = maskList[bi];
                if (c.position != null) m |= PositionBit;
                if (c.rotation != null) m |= RotationBit;
                if (c.scale != null) m |= ScaleBit;
                maskList[bi] = m;
            }
            curveBones.Add(clip, map);
        }

        boneCount = boneList.Count;
        bones = boneList.ToArray();
        masks = maskList.ToArray();
        rest = new PoseBuffer(boneCount);
        a = new PoseBuffer(boneCount);
        b = new PoseBuffer(boneCount);
        snapshot = new PoseBuffer(boneCount);
        output = new PoseBuffer(boneCount);
        for (int i = 0; i < boneCount; i++)
        {
            var t = bones[i];
            if (t == null) { rest.rot[i] = Quaternion.Identity; rest.scl[i] = Vector3.One; continue; }
            int old = previous?.IndexOf(t) ?? -1;
            if (old >= 0)
            {
                rest.pos[i] = previous!.rest.pos[old]; rest.rot[i] = previous.rest.rot[old]; rest.scl[i] = previous.rest.scl[old];
            }
            else
            {
                rest.pos[i] = t.localPosition; rest.rot[i] = t.localRotation; rest.scl[i] = t.localScale;
            }
        }
        CopyPose(rest, output);
        CopyPose(rest, snapshot);
    }

    private int IndexOf(Transform t)
    {
        for (int i = 0; i < boneCount; i++) if (ReferenceEquals(bones[i], t)) return i;
        return -1;
    }

    /// <summary>False once the controller or a clip has gained tracks or states since these were built.</summary>
    public bool IsCurrent()
    {
        if (controller.version != controllerVersion) return false;
        for (int i = 0; i < clips.Length; i++)
            if (clips[i].structureVersion != clipVersions[i]) return false;
        return true;
    }

    /// <summary>True when the clip was known at build time (a state's clip swapped later is not).</summary>
    public bool Knows(AnimationClip clip) => curveBones.ContainsKey(clip);

    /// <summary>The clip's pose at playback time <paramref name="time"/>; unkeyed channels get the rest pose.</summary>
    public void Sample(AnimationClip? clip, double time, bool looping, PoseBuffer into)
    {
        CopyPose(rest, into);
        if (clip == null || !curveBones.TryGetValue(clip, out var map)) return;
        float lt = clip.LocalTime(time, looping);
        float wrap = looping ? clip.length : 0f;
        var curves = clip.curves;
        for (int i = 0; i < map.Length; i++)
        {
            int bi = map[i];
            if (bi < 0) continue;
            var c = curves[i];
            if (c.position != null) into.pos[bi] = c.position.Evaluate(lt, wrap);
            if (c.rotation != null) into.rot[bi] = c.rotation.Evaluate(lt, wrap);
            if (c.scale != null) into.scl[bi] = c.scale.Evaluate(lt, wrap);
        }
    }

    /// <summary>into = from + (to - from) × w per bone: positions and scales lerp, rotations nlerp.
    /// <paramref name="into"/> may be <paramref name="from"/>.</summary>
    public void Blend(PoseBuffer from, PoseBuffer to, float w, PoseBuffer into)
    {
        for (int i = 0; i < boneCount; i++)
        {
            into.pos[i] = Vector3.Lerp(from.pos[i], to.pos[i], w);
            into.rot[i] = Rotation.Nlerp(from.rot[i], to.rot[i], w);
            into.scl[i] = Vector3.Lerp(from.scl[i], to.scl[i], w);
        }
    }

    public void CopyPose(PoseBuffer from, PoseBuffer into)
    {
        Array.Copy(from.pos, into.pos, boneCount);
        Array.Copy(from.rot, into.rot, boneCount);
        Array.Copy(from.scl, into.scl, boneCount);
    }

    /// <summary>Writes the output pose to the bones, channel by channel, only where some clip keys the
    /// channel and the value differs (an unchanged bone keeps its world cache and version).</summary>
    public void Apply()
    {
        var o = output;
        for (int i = 0; i < boneCount; i++)
        {
            var t = bones[i];
            if (t is null || t.destroyed) continue;
            byte m = masks[i];
            if ((m & PositionBit) != 0 && t.localPosition != o.pos[i]) t.localPosition = o.pos[i];
            if ((m & RotationBit) != 0 && t.localRotation != o.rot[i]) t.localRotation = o.rot[i];
            if ((m & ScaleBit) != 0 && t.localScale != o.scl[i]) t.localScale = o.scl[i];
        }
    }
}

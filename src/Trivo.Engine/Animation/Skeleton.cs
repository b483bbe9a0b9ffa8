namespace Trivo.Engine.Animation;

using Trivo.Engine.Core;
using Trivo.Engine.UI;

/// <summary>
/// A rig: named bones (interface elements or nodes), the pose they had when added (the set-up pose),
/// the skins that dress them and the animations that move them.
/// </summary>
public sealed class Skeleton
{
    private const int PropertyCount = (int)BoneProperty.Alpha + 1;

    private readonly Dictionary<string, IBoneTarget> _bones = new();
    private readonly Dictionary<string, float[]> _setup = new();
    private readonly Dictionary<string, Skin> _skins = new();
    private readonly Dictionary<string, KeyframeAnimation> _animations = new();
    private readonly HashSet<(string Bone, BoneProperty Property)> _keyed = new();

    public IReadOnlyDictionary<string, IBoneTarget> Bones => _bones;
    public Skin? Skin { get; private set; }

    public Skeleton AddBone(string name, IBoneTarget bone)
    {
        _bones[name] = bone;
        var pose = new float[PropertyCount];
        for (int p = 0; p < PropertyCount; p++) pose[p] = bone.Get((BoneProperty)p);
        _setup[name] = pose;
        return this;
    }

    public Skeleton AddBone(string name, UiElement element) => AddBone(name, new UiBone(element));
    public Skeleton AddBone(string name, Node node) => AddBone(name, new NodeBone(node));

    public Skeleton AddSkin(Skin skin)
    {
        _skins[skin.Name] = skin;
        return this;
    }

    public Skeleton AddAnimation(KeyframeAnimation animation)
    {
        _animations[animation.Name] = animation;
        foreach (var t in animation.Timelines) _keyed.Add((t.Bone, t.Property));
        return this;
    }

    public IBoneTarget? FindBone(string name) => _bones.TryGetValue(name, out var b) ? b : null;
    public KeyframeAnimation? FindAnimation(string name) => _animations.TryGetValue(name, out var a) ? a : null;
    public bool HasSkin(string name) => _skins.ContainsKey(name);

    /// <summary>Dresses the bones in a skin; false (and nothing changes) for an unknown name.</summary>
    public bool SetSkin(string name)
    {
        if (!_skins.TryGetValue(name, out var skin)) return false;
        Skin = skin;
        foreach (var (bone, attachment) in skin.Attachments)
            if (_bones.TryGetValue(bone, out var target)) target.Attach(attachment);
        return true;
    }

    /// <summary>
    /// What the animations move goes back to how it was when its bone was added; properties no
    /// animation keys are left to the layout that owns them.
    /// </summary>
    public void SetToSetupPose()
    {
        foreach (var (name, property) in _keyed)
        {
            if (!_bones.TryGetValue(name, out var bone)) continue;
            var pose = _setup[name];
            if (property == BoneProperty.Scale)
            {
                bone.Set(BoneProperty.ScaleX, pose[(int)BoneProperty.ScaleX]);
                bone.Set(BoneProperty.ScaleY, pose[(int)BoneProperty.ScaleY]);
            }
            else bone.Set(property, pose[(int)property]);
        }
    }
}

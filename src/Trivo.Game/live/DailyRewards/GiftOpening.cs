namespace Trivo.Game.Live.DailyRewards;

using Trivo.Engine.Animation;
using Trivo.Engine.Tweens;

/// <summary>
/// The tracks of a gift box opening, shared by the calendar gift and the claim-rewards popup: a box
/// drops in, shakes, pops its lid into a glow, and the rewards fly out of it into a row. Each
/// opening screen rigs its boxes and reward views under the bone names used here.
/// </summary>
public static class GiftOpening
{
    public const float OpenSeconds = 1.05f;
    public const float Seconds = 2.4f;
    public const float BoxY = -110f;
    public const float RowY = 190f;
    public const float RewardSpacing = 150f;

    public static string RewardBone(int index) => "reward" + index;

    /// <summary>Rigs a box and its parts as <paramref name="bone"/>, <paramref name="bone"/>.box, .lid, .glow and .rays.</summary>
    public static Skeleton AddBox(this Skeleton rig, string bone, GiftBoxView box) => rig
        .AddBone(bone, box).AddBone(bone + ".box", box.Box).AddBone(bone + ".lid", box.Lid)
        .AddBone(bone + ".glow", box.Glow).AddBone(bone + ".rays", box.Rays);

    /// <summary>The box rigged as <paramref name="bone"/> drops in, shakes, and its lid pops open over a glow.</summary>
    public static KeyframeAnimation OpenTrack(string name, string bone, GiftBoxView box)
    {
        float lidX = box.Lid.AnchoredPosition.X, lidY = box.Lid.AnchoredPosition.Y, o = OpenSeconds;
        return new KeyframeAnimation(name, Seconds)
            .Key(bone, BoneProperty.Alpha, (0f, 0f), (0.08f, 1f))
            .Key(bone, BoneProperty.Scale, new Keyframe(0f, 0.2f), new Keyframe(0.35f, 1.1f, Ease.OutBack), new Keyframe(0.45f, 1f))
            .Key(bone + ".box", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.5f, 0f), new Keyframe(0.6f, -7f, Ease.InOutSine),
                new Keyframe(0.7f, 7f, Ease.InOutSine), new Keyframe(0.8f, -6f, Ease.InOutSine), new Keyframe(0.9f, 6f, Ease.InOutSine), new Keyframe(o, 0f))
            .Key(bone + ".box", BoneProperty.ScaleY, new Keyframe(0f, 1f), new Keyframe(o - 0.1f, 1f), new Keyframe(o, 0.86f), new Keyframe(o + 0.2f, 1.04f, Ease.OutQuad), new Keyframe(o + 0.35f, 1f))
            .Key(bone + ".lid", BoneProperty.Y, new Keyframe(0f, lidY), new Keyframe(o, lidY), new Keyframe(o + 0.3f, lidY - 120f, Ease.OutQuad), new Keyframe(o + 0.5f, lidY - 95f, Ease.InOutSine))
            .Key(bone + ".lid", BoneProperty.X, new Keyframe(0f, lidX), new Keyframe(o, lidX), new Keyframe(o + 0.3f, lidX + 24f, Ease.OutQuad))
            .Key(bone + ".lid", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(o, 0f), new Keyframe(o + 0.3f, -30f, Ease.OutQuad), new Keyframe(o + 0.5f, -22f, Ease.InOutSine))
            .Key(bone + ".glow", BoneProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(o, 0f), new Keyframe(o + 0.15f, 1f), new Keyframe(Seconds, 0.8f))
            .Key(bone + ".glow", BoneProperty.Scale, new Keyframe(0f, 0.4f), new Keyframe(o, 0.4f), new Keyframe(o + 0.3f, 1.2f, Ease.OutBack))
            .Key(bone + ".rays", BoneProperty.Alpha, new Keyframe(0f, 0f), new Keyframe(o, 0f), new Keyframe(o + 0.2f, 0.6f))
            .Key(bone + ".rays", BoneProperty.Scale, new Keyframe(0f, 0.3f), new Keyframe(o, 0.3f), new Keyframe(o + 0.35f, 1.1f, Ease.OutBack))
            .Key(bone + ".rays", BoneProperty.Rotation, (0f, 0f), (o, 0f), (Seconds, 40f))
            .Event(o, "open");
    }

    /// <summary>The layout of <paramref name="n"/> rewards: they fly out of the box one after another into a centred row.</summary>
    public static KeyframeAnimation RewardRow(string name, int n)
    {
        var track = new KeyframeAnimation(name, Seconds);
        for (int j = 0; j < n; j++)
        {
            float t = OpenSeconds + 0.1f + 0.12f * j;
            float x = (j - (n - 1) / 2f) * RewardSpacing;
            string bone = RewardBone(j);
            track.Key(bone, BoneProperty.X, new Keyframe(0f, 0f), new Keyframe(t, 0f), new Keyframe(t + 0.4f, x, Ease.OutQuad))
                .Key(bone, BoneProperty.Y, new Keyframe(0f, BoxY), new Keyframe(t, BoxY), new Keyframe(t + 0.4f, RowY, Ease.OutBack))
                .Key(bone, BoneProperty.Scale, new Keyframe(0f, 0.2f), new Keyframe(t, 0.2f), new Keyframe(t + 0.4f, 1f, Ease.OutBack))
                .Key(bone, BoneProperty.Alpha, (0f, 0f), (t, 0f), (t + 0.12f, 1f));
        }
        return track;
    }

    /// <summary>The heading pops in at the start; the tap hint fades in once everything is out.</summary>
    public static KeyframeAnimation TitlesTrack(string name, params string[] headings)
    {
        var track = new KeyframeAnimation(name, Seconds);
        foreach (var bone in headings)
            track.Key(bone, BoneProperty.Alpha, (0f, 0f), (0.12f, 0f), (0.42f, 1f))
                .Key(bone, BoneProperty.Scale, new Keyframe(0f, 0.6f), new Keyframe(0.12f, 0.6f), new Keyframe(0.47f, 1f, Ease.OutBack));
        return track.Key("hint", BoneProperty.Alpha, (0f, 0f), (Seconds - 0.35f, 0f), (Seconds, 1f));
    }
}

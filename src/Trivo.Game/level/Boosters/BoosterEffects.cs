namespace Trivo.Game.Level.Boosters;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Game.Level.Vfx;

/// <summary>The one-off effects of the blow dryer and the time freeze; each removes itself once it has stopped.</summary>
public static class BoosterEffects
{
    /// <summary>A gust over the box: swirling air puffs and a few sparkles, blown upwards.</summary>
    public static Node BlowDryer(Vector3 position)
    {
        var root = new Node("BlowdryerVFX");
        root.Transform.Position = position;
        var puffs = EffectTemplates.Create("Puffs", new ParticleSettings
        {
            MaxParticles = 48,
            Burst = 24,
            Rate = 40f,
            Duration = 0.8f,
            Lifetime = 0.9f,
            Speed = 9f,
            SpeedJitter = 3f,
            Spread = 0.9f,
            Direction = -Vector3.UnitY,
            Gravity = 6f,
            StartRadius = 4f,
            StartSize = 0.9f,
            EndSize = 0.2f,
            StartColor = Color.White.WithAlpha(0.85f),
            EndColor = Color.Hex("#BDEBFF").WithAlpha(0f),
        }, root);
        var sparkles = EffectTemplates.Create("Sparkles", new ParticleSettings
        {
            MaxParticles = 30,
            Burst = 30,
            Duration = 0.05f,
            Lifetime = 1f,
            Speed = 12f,
            Spread = 1f,
            Direction = -Vector3.UnitY,
            Gravity = 4f,
            StartRadius = 3f,
            StartSize = 0.35f,
            EndSize = 0.05f,
            StartColor = Color.Hex("#FF8FB8"),
            EndColor = Color.Hex("#FFF3B0").WithAlpha(0f),
        }, root);
        AddDeleter(root, puffs, sparkles);
        return root;
    }

    /// <summary>
    /// Frost over the box: snow falling over the middle, and two curtains of ice crystals that the
    /// caller places at the screen's side edges (the fourth and fifth child).
    /// </summary>
    public static Node Freeze(Vector3 position)
    {
        var root = new Node("FreezeVFX");
        root.Transform.Position = position;
        var snow = new ParticleSettings
        {
            MaxParticles = 40,
            Burst = 12,
            Rate = 14f,
            Looping = true,
            Lifetime = 2.4f,
            Speed = 1.2f,
            Spread = 0.6f,
            Direction = -Vector3.UnitY,
            Gravity = -1f,
            StartRadius = 5f,
            StartSize = 0.28f,
            EndSize = 0.12f,
            StartColor = Color.White,
            EndColor = Color.Hex("#CDEFFF").WithAlpha(0f),
        };
        var frost = new ParticleSettings
        {
            MaxParticles = 36,
            Burst = 24,
            Rate = 10f,
            Looping = true,
            Lifetime = 3f,
            Speed = 0.3f,
            Spread = 1f,
            Gravity = 0f,
            StartRadius = 6f,
            StartSize = 0.55f,
            EndSize = 0.2f,
            StartColor = Color.Hex("#E8F7FF").WithAlpha(0.9f),
            EndColor = Color.Hex("#8FD3FF").WithAlpha(0f),
        };
        var effects = new[]
        {
            EffectTemplates.Create("SnowLeft", snow, root),
            EffectTemplates.Create("SnowMiddle", snow, root),
            EffectTemplates.Create("SnowRight", snow, root),
            EffectTemplates.Create("FrostRight", frost, root),
            EffectTemplates.Create("FrostLeft", frost, root),
        };
        for (int i = 0; i < 3; i++) effects[i].Transform.LocalPosition = new Vector3((i - 1) * 2.5f, 14f, 0f);
        AddDeleter(root, effects);
        return root;
    }

    public static void Play(Node effect)
    {
        foreach (var child in effect.Children)
            if (child.GetBehaviour<ParticleEffect>() is { } p) p.Play();
    }

    /// <summary>Stops emitting in every child; the node goes once the last particle has died.</summary>
    public static void Stop(Node effect)
    {
        foreach (var child in effect.Children)
            if (child.GetBehaviour<ParticleEffect>() is { } p) p.Stop();
    }

    private static void AddDeleter(Node root, params ParticleEffect[] parts) => root.AddBehaviour<EffectGroupDeleter>().Parts = parts;
}

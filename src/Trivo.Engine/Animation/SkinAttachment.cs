namespace Trivo.Engine.Animation;

using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>A bone's look in one skin: its picture, its colour and whether it shows; null leaves that part as it is.</summary>
public sealed record SkinAttachment(TextureData? Texture = null, Color? Color = null, bool? Visible = null);

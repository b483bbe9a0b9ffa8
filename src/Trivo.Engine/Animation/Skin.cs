namespace Trivo.Engine.Animation;
/// <summary>A named set of looks for some of a skeleton's bones (the same egg, in another colour).</summary>
public sealed class Skin
{
    private readonly Dictionary<string, SkinAttachment> _attachments = new();

    public Skin(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyDictionary<string, SkinAttachment> Attachments => _attachments;

    public Skin Set(string bone, SkinAttachment attachment)
    {
        _attachments[bone] = attachment;
        return this;
    }
}

namespace Trivo.ContentBuilder;
/// <summary>A content source that cannot be built, with a message naming the file and the fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
}

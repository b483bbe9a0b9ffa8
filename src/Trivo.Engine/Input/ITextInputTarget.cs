namespace Trivo.Engine.Input;
/// <summary>An interface element that takes keyboard text while focused (a click on it focuses it).</summary>
public interface ITextInputTarget
{
    void OnFocusChanged(bool focused);
    /// <summary>Typed text, backspace or enter arrived this frame; false gives the focus up.</summary>
    bool OnTextInput(InputState input);
}

/*
 * Drives the name editor popup through its input, Continue and close buttons, then checks the
 * profile and the count of PlayerNameUpdated events. Each test sets the profile's name before
 * opening the popup, since the input starts from it, and steps time after closing before it checks
 * that the popup is gone.
 */
namespace Trivo.Tests.StarRally;

using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Live.StarRally;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Popups;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other; these listen on the static
/// EventManager instance.
/// </summary>
[Collection("Engine")]
public sealed class EditNamePopupTests
{
    // The editor comes with the rally's popups, as the game registers them.
    public EditNamePopupTests() => RallyPopupFixture.Register();

    /// <summary>
    /// Appends one character at a time, so the input filters each on its own; a refused one leaves
    /// the text as it was for the next.
    /// </summary>
    private static void Type(EditNamePopup popup, string chars)
    {
        foreach (char c in chars) popup.NameInput.Value += c;
    }

    /// <summary>Face and lower edge without a hue: grey, not a darker green.</summary>
    private static bool LooksGrey(Button button) =>
        new[] { button.Color, button.EdgeColor!.Value }.All(c => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B)) < 0.08f);

    [Fact]
    public void Typing_keeps_to_letters_and_digits_shows_the_length_and_continue_takes_only_a_valid_name()
    {
        using var f = new PopupFlowFixture();
        f.Profile.PlayerName = "AnnaSmith";
        int updates = 0;
        EventManager.Instance.Listen(Events.UIEvents.PlayerNameUpdated, _ => updates++);
        var popup = f.Open<EditNamePopup>(PopupType.EditName);
        Assert.Equal(("AnnaSmith", true), (popup.NameInput.Value, popup.IsNameValid));

        // Neither an underscore nor a space gets in.
        Type(popup, "_ ");
        Assert.Equal("AnnaSmith", popup.NameInput.Value);

        // Lengths 3 to 12 are valid: "ab" is too short, and "c" makes it 3.
        popup.NameInput.Value = "ab";
        Assert.False(popup.IsNameValid);
        Assert.False(popup.ContinueButton.Interactable);
        Assert.True(LooksGrey(popup.ContinueButton), "a disabled Continue looks grey");
        Type(popup, "c");
        Assert.True(popup.IsNameValid);
        Assert.Equal((Palette.Primary, true), (popup.ContinueButton.Color, popup.ContinueButton.Interactable));
        // Nine more characters make 12, the longest valid name.
        Type(popup, "defghij12");
        Assert.Equal((12, true), (popup.NameInput.Value.Length, popup.IsNameValid));
        // The input accepts a 13th character, so the player sees the name is too long, but refuses
        // a 14th.
        Type(popup, "3");
        Assert.Equal((13, false), (popup.NameInput.Value.Length, popup.IsNameValid));
        Type(popup, "4");
        Assert.Equal(13, popup.NameInput.Value.Length);
        // Called directly, past the disabled button: the handler itself must refuse the 13
        // characters, leaving the popup open and sending no event.
        popup.OnClickContinue();
        Assert.True(f.Popups.IsOpen(PopupType.EditName));
        Assert.Equal(0, updates);

        popup.NameInput.Value = "Rally42";
        popup.OnClickContinue();
        f.StepSeconds(1f);
        Assert.False(f.Popups.IsOpen(PopupType.EditName));
        Assert.Equal(("Rally42", true, 1), (f.Profile.PlayerName, f.Profile.NameEdited, updates));
    }

    [Fact]
    public void Closing_without_continue_still_marks_the_name_edited_and_keeps_it()
    {
        using var f = new PopupFlowFixture();
        f.Profile.PlayerName = "AnnaSmith";
        f.Profile.NameEdited = false;
        int updates = 0;
        EventManager.Instance.Listen(Events.UIEvents.PlayerNameUpdated, _ => updates++);
        var popup = f.Open<EditNamePopup>(PopupType.EditName);
        popup.NameInput.Value = "Other";
        // Closing drops the typed "Other", yet still sets NameEdited and sends one update event.
        popup.CloseButton.OnClick!.Invoke();
        f.StepSeconds(1f);
        Assert.False(f.Popups.IsOpen(PopupType.EditName));
        Assert.Equal(("AnnaSmith", true, 1), (f.Profile.PlayerName, f.Profile.NameEdited, updates));
    }
}

/*
 * Checks the player's name and picture from the saved settings through to what the menu shows.
 * Apart from the monogram cases, the tests load the whole menu scene headless through MenuScene,
 * act with scripted input or by setting the field, and step frames where input has to be read.
 * They then compare the stored settings with the labels, images, sounds and log lines. Values that
 * must exist at launch go in through the saved callback, because MenuScene runs it before the
 * scene loads.
 */
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;
using Haulway.Game.Menus;
using Haulway.Game.Scenes;

namespace Haulway.Game.Tests.Menus;

public sealed class ProfileTests
{
    /// <summary>
    /// Characters here are what a reader sees, not UTF-16 units: the e with a combining diaeresis
    /// stays whole, and so does each surrogate pair. A one-letter name gives its letter twice, and
    /// an empty name gives PL, the monogram's fallback.
    /// </summary>
    [Theory]
    [InlineData("Player", "Pr")]
    [InlineData("", "PL")]
    [InlineData("A", "AA")]
    [InlineData("Ann Lee", "Ae")]
    [InlineData("Zoe\u0308", "Ze\u0308")]
    [InlineData("\U0001F69A Max \U0001F69B", "\U0001F69A\U0001F69B")]
    public void The_monogram_is_the_first_and_last_character_of_the_name(string name, string monogram)
    {
        Assert.Equal(monogram, Profile_Handler.Monogram(name));
    }

    [Fact]
    public void After_the_first_launch_the_badge_and_the_field_show_the_default_name()
    {
        using var menu = new MenuScene();

        Assert.Equal("Player", menu.Find<Label>("BadgeName").Text);
        Assert.Equal("Pr", menu.Find<Label>("Monogram").Text);
        Assert.Equal("Player", menu.Find<InputField>("NameField").Text);
    }

    /// <summary>
    /// The field is emptied first, so the monograms come from the typed letters alone: J gives JJ,
    /// Jo gives Jo and Joe gives Je.
    /// </summary>
    [Fact]
    public void Each_typed_character_saves_the_name_shows_its_monogram_and_clicks()
    {
        using var menu = new MenuScene();
        menu.Show(MainSceneBuilder.ProfilePanel);
        var field = menu.Find<InputField>("NameField");
        var click = menu.Find<AudioSource>("ClickSound");
        menu.PointerClick(field.RectTransform);
        Assert.True(field.IsFocused);
        // Control and A held together select the whole text, and the Backspace in the next frame
        // deletes it. Each key change needs its own step for the field to see it.
        menu.Input!.PressKey(KeyCode.A).PressKey(KeyCode.LeftControl);
        menu.Host.Step();
        menu.Input.ReleaseKey(KeyCode.A).ReleaseKey(KeyCode.LeftControl).PressKey(KeyCode.Backspace);
        menu.Host.Step();
        menu.Input.ReleaseKey(KeyCode.Backspace);
        menu.Host.Step();

        // The fallback "?" tells a saved empty name apart from a missing key.
        Assert.Equal(string.Empty, menu.Settings.GetString("PlayerName", "?"));
        Assert.Equal("PL", menu.Find<Label>("Monogram").Text);

        foreach (var (typed, saved, monogram) in new[] { ("J", "J", "JJ"), ("o", "Jo", "Jo"), ("e", "Joe", "Je") })
        {
            // Twenty frames let the previous click sound run out, so the IsPlaying check below can
            // only be met by the new letter.
            menu.Host.Step(20);
            Assert.False(click.IsPlaying);
            menu.Input.Type(typed);
            menu.Host.Step();

            Assert.Equal(saved, menu.Settings.GetString("PlayerName"));
            Assert.Equal(saved, menu.Find<Label>("BadgeName").Text);
            Assert.Equal(monogram, menu.Find<Label>("Monogram").Text);
            Assert.True(click.IsPlaying);
        }
    }

    [Fact]
    public void Escape_while_typing_restores_the_name_the_edit_began_with()
    {
        using var menu = new MenuScene();
        menu.Show(MainSceneBuilder.ProfilePanel);
        var field = menu.Find<InputField>("NameField");
        menu.PointerClick(field.RectTransform);
        menu.Input!.Type("Rex");
        menu.Host.Step();
        // The typed text lands after the existing name and is already saved before the edit ends,
        // so Escape has to put back the setting as well as the text.
        Assert.Equal("PlayerRex", menu.Settings.GetString("PlayerName"));

        menu.Tap(KeyCode.Escape);

        Assert.Equal("Player", menu.Settings.GetString("PlayerName"));
        Assert.Equal("Pr", menu.Find<Label>("Monogram").Text);
        // Escape ends the edit only; the profile panel must still be open.
        Assert.Equal(MainSceneBuilder.ProfilePanel, menu.Panels.Current);
    }

    [Fact]
    public void A_chosen_picture_is_saved_and_shown_in_both_places_at_once()
    {
        using var menu = new MenuScene();
        menu.Show(MainSceneBuilder.ProfilePanel);
        var handler = EngineObject.FindObjectOfType<Profile_Handler>()!;

        // Button names count from 1 while the saved index counts from 0, so Picture4 stores 3.
        menu.PointerClick(menu.Find<RectTransform>("Picture4"));

        var picture = MenuArt.ProfilePictures[3];
        Assert.Equal(3, menu.Settings.GetInt("PlayerPic"));
        Assert.Same(picture, menu.Find<Image>("ProfilePicture").Sprite);
        Assert.Same(picture, menu.Find<Image>("BadgePicture").Sprite);
        Assert.Equal(3, handler.PicIndex);
        Assert.Contains("picIndex 3index3", menu.Log.Info);
        Assert.True(menu.Find<AudioSource>("ClickSound").IsPlaying);
        Assert.True(menu.Find("Flash").ActiveSelf);
    }

    [Fact]
    public void The_picture_buttons_show_the_pictures_in_order()
    {
        using var menu = new MenuScene();

        var handler = EngineObject.FindObjectOfType<Profile_Handler>()!;

        Assert.Equal(MenuArt.ProfilePictures, handler.imageButtons.Select(b => b.GetComponent<Image>()!.Sprite));
    }

    /// <summary>
    /// The warning is tied to the fallback: 3 is in range and stays silent, while 6 and -1 show
    /// picture 0 and log the key.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(6, 0, true)]
    [InlineData(-1, 0, true)]
    public void The_saved_picture_is_shown_at_the_next_launch_and_one_outside_the_set_falls_back_to_the_first(int saved, int shown, bool warned)
    {
        using var menu = new MenuScene(saved: s => s.SetInt("PlayerPic", saved));

        Assert.Same(MenuArt.ProfilePictures[shown], menu.Find<Image>("BadgePicture").Sprite);
        Assert.Same(MenuArt.ProfilePictures[shown], menu.Find<Image>("ProfilePicture").Sprite);
        Assert.Equal(warned, menu.Log.Warnings.Any(w => w.Contains("PlayerPic")));
    }

    [Theory]
    [InlineData(16, 16, false)]
    [InlineData(17, 16, true)]
    [InlineData(4096, 16, true)]
    public void A_saved_name_longer_than_a_name_may_be_is_shown_cut_with_a_warning(int savedLength, int shownLength, bool warned)
    {
        // 700 repeats of eight letters give 5,600 characters, enough to slice the longest case of
        // 4,096.
        var saved = string.Concat(Enumerable.Repeat("Abcdefgh", 700))[..savedLength];
        // Both values are stored before launch, since a launch with nothing saved ends with the
        // name Player.
        using var menu = new MenuScene(saved: s => s.SetMany(SettingEntry.Int("FirstTimePlayed", 1), SettingEntry.String("PlayerName", saved)));

        Assert.Equal(saved[..shownLength], menu.Find<Label>("BadgeName").Text);
        Assert.Equal(saved[..shownLength], menu.Find<InputField>("NameField").Text);
        Assert.Equal(warned, menu.Log.Warnings.Any(w => w.Contains("'PlayerName'", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_name_longer_than_a_name_may_be_is_refused_and_the_saved_one_shown_again()
    {
        using var menu = new MenuScene();
        menu.Show(MainSceneBuilder.ProfilePanel);
        var field = menu.Find<InputField>("NameField");
        Assert.Equal(SavedKeys.PlayerNameMaxLength, field.CharacterLimit);

        field.CharacterLimit = 0; // text that reaches the handler past the field's own limit (a scene without one)
        // One character over the limit. No frame is stepped before the checks, so the refusal and
        // the reset of the field must happen within this assignment.
        field.Text = new string('z', SavedKeys.PlayerNameMaxLength + 1);

        Assert.Equal("Player", menu.Settings.GetString("PlayerName"));
        Assert.Equal("Player", field.Text);
        Assert.Contains(menu.Log.Warnings, w => w.Contains("refused to save setting 'PlayerName'", StringComparison.Ordinal));
    }
}

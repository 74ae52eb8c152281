using System.Globalization;
using Haulway.Engine;
using Haulway.Engine.UI;
using Haulway.Game.Core;

namespace Haulway.Game.Menus;

/// <summary>
/// The profile panel: the player types a name and picks a picture from a fixed set; both are saved
/// at once and shown on the panel and on the badge, with a two-letter monogram built from the name.
/// </summary>
public sealed class Profile_Handler : Component
{
    /// <summary>The monogram.</summary>
    public Label? displayLetters;

    /// <summary>The name on the badge.</summary>
    public Label? displayName1;

    string temptext = string.Empty;

    /// <summary>The picture on the badge.</summary>
    public Image? displayprofilePic1;

    /// <summary>Where the player types the name.</summary>
    public InputField? displayName;

    /// <summary>The picture on the profile panel.</summary>
    public Image? displayprofilePic;

    /// <summary>Played on every change.</summary>
    public AudioSource? clickSound;

    /// <summary>One button per selectable picture, index = picture number.</summary>
    public Button[] imageButtons = Array.Empty<Button>();

    /// <summary>The selectable pictures, in the buttons' order.</summary>
    public Sprite[] imagesSprites = Array.Empty<Sprite>();

    int picIndex;

    /// <summary>The picture on show.</summary>
    public int PicIndex => picIndex;

    public override void Start()
    {
        ShowName();
        ShowPicture();
        BindControls();
    }

    /// <summary>Saves the typed name and shows it again (bound to every change of the name field); a name over <see cref="SavedKeys.PlayerNameMaxLength"/> characters is refused and the saved one shown.</summary>
    public void SetPlayerName()
    {
        SavedKeys.PlayerName.Write(SettingsStore.Current, displayName?.Text ?? string.Empty);
        ShowName();
        clickSound?.Play();
    }

    /// <summary>Saves and shows picture <paramref name="index"/>.</summary>
    public void SetPlayerProfilePic(int index)
    {
        picIndex = index;
        SettingsStore.Current.SetInt(PlayerPrefKeys.PlayerPic, index);
        Debug.Log("picIndex " + picIndex + "index" + index);
        ShowSprite(picIndex);
        clickSound?.Play();
    }

    /// <summary>
    /// The monogram of a name: "PL" for an empty name, else its first and last characters ("Player"
    /// gives "Pr", "A" gives "AA"). A character made of several code units (an emoji, an accented
    /// letter typed as two) is kept whole.
    /// </summary>
    public static string Monogram(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "PL";
        }

        var first = StringInfo.GetNextTextElementLength(name);
        var lastStart = 0;
        for (var i = 0; i < name.Length; i += StringInfo.GetNextTextElementLength(name, i))
        {
            lastStart = i;
        }

        return name[..first] + name[lastStart..];
    }

    void ShowName()
    {
        var saved = SavedKeys.PlayerName.Read(SettingsStore.Current);
        displayName?.SetTextWithoutNotify(saved);
        if (displayName1 != null)
        {
            displayName1.Text = saved;
        }

        temptext = displayName1?.Text ?? saved;
        if (displayLetters != null)
        {
            displayLetters.Text = Monogram(temptext);
        }
    }

    void ShowPicture()
    {
        picIndex = SavedChoice.Read(PlayerPrefKeys.PlayerPic, imagesSprites.Length, 0);
        ShowSprite(picIndex);
    }

    void ShowSprite(int index)
    {
        if (index < 0 || index >= imagesSprites.Length)
        {
            return;
        }

        var sprite = imagesSprites[index];
        if (displayprofilePic != null)
        {
            displayprofilePic.Sprite = sprite;
        }

        if (displayprofilePic1 != null)
        {
            displayprofilePic1.Sprite = sprite;
        }
    }

    void BindControls()
    {
        displayName?.OnValueChanged.AddListener(_ => SetPlayerName());
        for (var i = 0; i < imageButtons.Length && i < imagesSprites.Length; i++)
        {
            var button = imageButtons[i];
            if (button == null)
            {
                continue;
            }

            if (button.GetComponent<Image>() is { } image)
            {
                image.Sprite = imagesSprites[i];
            }

            var index = i;
            button.OnClick.AddListener(() => SetPlayerProfilePic(index));
        }
    }
}

/*
 * Holds the UI's shared palette and sizes as fixed static values with no logic: colours are parsed
 * from hex text when the type is initialised, while sizes are compile-time constants.
 */
namespace Haulway.Engine.UI;

/// <summary>The house look of the UI: colours, corner radii and text sizes in canvas units (1920 x 1080 reference).</summary>
public static class UiTheme
{
    public static readonly Color Panel = Color.FromHex("#1E2633F2");
    public static readonly Color PanelOutline = Color.FromHex("#FFFFFF1F");
    public static readonly Color Accent = Color.FromHex("#F2A62BFF");
    public static readonly Color AccentDark = Color.FromHex("#C9801AFF");
    public static readonly Color Button = Color.FromHex("#2F80EDFF");
    public static readonly Color ButtonText = Color.FromHex("#FFFFFFFF");
    public static readonly Color Text = Color.FromHex("#F4F6FAFF");
    public static readonly Color TextDim = Color.FromHex("#AAB4C3FF");
    public static readonly Color Field = Color.FromHex("#111821FF");
    public static readonly Color FieldOutline = Color.FromHex("#FFFFFF40");
    public static readonly Color Track = Color.FromHex("#0D131BFF");
    /// <summary>
    /// Button's blue with a lower alpha, the last hex pair: 0x80 is 128/255, about 50%, and
    /// ListItemHover's 0x59 is 89/255, about 35%. A new blue has to be changed in all three.
    /// </summary>
    public static readonly Color Selection = Color.FromHex("#2F80ED80");
    public static readonly Color ListItemHover = Color.FromHex("#2F80ED59");

    public const float PanelRadius = 24f;
    public const float ControlRadius = 14f;
    public const float FontSize = 36f;
    public const float SmallFontSize = 28f;
    public const float TitleFontSize = 56f;
}

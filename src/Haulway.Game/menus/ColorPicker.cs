using Haulway.Engine;

namespace Haulway.Game.Menus;

/// <summary>
/// An on-screen colour palette in the bottom-right corner of the window, drawn with the immediate-mode
/// GUI. While it is held, the pixel under the pointer is the picked colour; <see cref="ColorPicked"/>
/// reports it every held frame and <see cref="PickFinished"/> once when the press ends.
/// </summary>
public sealed class ColorPicker : Component
{
    /// <summary>Draws the palette when true.</summary>
    public bool showPicker;

    /// <summary>The colour picked last.</summary>
    public Color setColor = Color.White;

    /// <summary>The palette picture; it must repeat (wrap), the row read lies below it by its height.</summary>
    public Texture2D? colorPicker;

    /// <summary>Set once the palette has been pressed.</summary>
    public bool clickDown;

    /// <summary>A copy of the colour picked last.</summary>
    public Color lastSetColor = Color.White;

    Texture2D? displayPicker;
    int positionLeft;
    int positionTop;
    int textureWidth;
    int textureHeight;
    bool heldLastPass;

    /// <summary>Raised with the colour under the pointer in every GUI pass the palette is held.</summary>
    public event Action<Color>? ColorPicked;

    /// <summary>Raised with the last colour when a press on the palette ends.</summary>
    public event Action<Color>? PickFinished;

    public override void Awake()
    {
        if (colorPicker == null)
        {
            return;
        }

        colorPicker.Apply();
        displayPicker = colorPicker;
        textureWidth = colorPicker.Width;
        textureHeight = colorPicker.Height;
    }

    public override void OnGUI()
    {
        positionLeft = Screen.Width - textureWidth;
        positionTop = Screen.Height - textureHeight;
        if (!showPicker || displayPicker == null)
        {
            EndPress();
            return;
        }

        if (GUI.RepeatButton(new Rect(positionLeft, positionTop, textureWidth, textureHeight), displayPicker))
        {
            clickDown = true;
            var pointer = Input.MousePosition;
            setColor = PixelUnder(displayPicker, (int)pointer.X, (int)pointer.Y, positionLeft, positionTop, Screen.Height);
            lastSetColor = setColor;
            heldLastPass = true;
            ColorPicked?.Invoke(setColor);
            return;
        }

        EndPress();
    }

    /// <summary>
    /// The palette pixel under a pointer measured from the bottom-left of a screen <paramref name="screenHeight"/>
    /// high: column pointer x − left, row pointer y + top − screen height (negative by the palette's height,
    /// which the repeating texture brings back onto the row under the pointer).
    /// </summary>
    public static Color PixelUnder(Texture2D palette, int pointerX, int pointerY, int left, int top, int screenHeight) =>
        palette.GetPixel(pointerX - left, pointerY + top - screenHeight);

    void EndPress()
    {
        if (heldLastPass)
        {
            heldLastPass = false;
            PickFinished?.Invoke(setColor);
        }
    }

    /// <summary>
    /// A palette <paramref name="width"/> × <paramref name="height"/>: hue across; from the middle row
    /// up the colours fade to white, down to black, so the top and bottom rows are white and black.
    /// </summary>
    public static Texture2D MakePalette(int width, int height)
    {
        var texture = new Texture2D(width, height, "Palette") { WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Point };
        var middle = (height - 1) * 0.5f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var hue = width > 1 ? x / (float)width : 0f;
                var pure = Color.FromHsv(hue, 1f, 1f);
                Color c;
                if (y >= middle)
                {
                    var t = middle > 0f ? (y - middle) / middle : 0f;
                    c = Color.Lerp(pure, Color.White, t);
                }
                else
                {
                    var t = middle > 0f ? (middle - y) / middle : 0f;
                    c = Color.Lerp(pure, Color.Black, t);
                }

                texture.SetPixel(x, y, c);
            }
        }

        return texture;
    }
}

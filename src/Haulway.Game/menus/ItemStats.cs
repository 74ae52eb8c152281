using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.Menus;

/// <summary>One stat of an item: a name, a value of 0 to 100, its heading label and its bar.</summary>
public sealed class ItemStats
{
    public string statName = string.Empty;

    /// <summary>0 to 100.</summary>
    public float statValue;

    public Label? statHeadingTxt;

    /// <summary>A filled image; it shows <see cref="statValue"/> / 100.</summary>
    public Image? statFillerImage;

    /// <summary>Shows the heading and fills the bar.</summary>
    public void Init()
    {
        SetHeadingTxt();
        SetImageFill();
    }

    public void SetHeadingTxt()
    {
        if (statHeadingTxt != null)
        {
            statHeadingTxt.Text = statName;
        }
    }

    public void SetImageFill()
    {
        if (statFillerImage != null)
        {
            statFillerImage.FillAmount = statValue / 100f;
        }
    }
}

/// <summary>An item with its stats and prices.</summary>
public sealed class ItemAttributes
{
    public string itemName = string.Empty;
    public int itemIndex;
    public GameObject? itemObject;
    public ItemStats[] itemsstats = Array.Empty<ItemStats>();
    public PriceAttributes itemPrice = new();

    /// <summary>Shows every stat's heading and bar, in order.</summary>
    public void Init()
    {
        foreach (var stat in itemsstats)
        {
            stat.SetHeadingTxt();
            stat.SetImageFill();
        }
    }
}

/// <summary>An item's price in three currencies.</summary>
public sealed class PriceAttributes
{
    public int cashValue;
    public int goldValue;
    public int gemsValue;
}

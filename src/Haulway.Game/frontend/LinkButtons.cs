using Haulway.Engine;
using Haulway.Engine.UI;

namespace Haulway.Game.Frontend;

/// <summary>The rate button: opens the game's page in the app store.</summary>
public sealed class RateUs : Component
{
    public override void Start() => LinkButton.Listen(this, rate_us);

    public void rate_us() => Application.OpenURL(StoreLinks.AddressFor(Application.Identifier));
}

/// <summary>The more-games button: opens <see cref="link"/>.</summary>
public sealed class MoreGames : Component
{
    public string link = string.Empty;

    public override void Start() => LinkButton.Listen(this, More_Games);

    public void More_Games() => Application.OpenURL(link);
}

/// <summary>The privacy-policy button: opens <see cref="link"/>.</summary>
public sealed class PrivacyPolicy : Component
{
    public string link = string.Empty;

    public override void Start() => LinkButton.Listen(this, More_Games);

    public void More_Games() => Application.OpenURL(link);
}

/// <summary>Adds a one-button component's action to the button on its object.</summary>
static class LinkButton
{
    public static void Listen(Component owner, Action action)
    {
        var button = owner.GetComponent<Button>();
        if (button == null)
        {
            Debug.LogWarning($"{owner.GetType().Name} on '{owner.GameObject.Name}' has no button to listen to");
            return;
        }

        button.OnClick.AddListener(action);
    }
}

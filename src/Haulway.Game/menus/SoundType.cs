namespace Haulway.Game.Menus;

/// <summary>What <see cref="SoundManager.PlaySounds"/> plays: the background music or one of the effects, each with a clip of its own.</summary>
public enum SoundType
{
    BG_sound = 0,
    ButtonClick = 1,
    BackClick = 2,
    CoinPickup = 3,
    Horn = 4,
    EngineStart = 5,
    Brake = 6,
    Crash = 7,
    LevelComplete = 8,
    LevelFailed = 9,
    Countdown = 10,
    Purchase = 11,
    Unlock = 12,
    Reward = 13,
    Popup = 14,
    Notification = 15,
}

namespace Offroad.Game.Ads;

/// <summary>The ad manager's banner slots as the game uses them.</summary>
public static class BannerSlots
{
    /// <summary>The driving screens' banner.</summary>
    public const int Gameplay = 0;
    /// <summary>The main menu's two banners.</summary>
    public const int MenuFirst = 1;
    public const int MenuSecond = 2;
    /// <summary>The spare bottom banner, which leaving the settings, exit and result panels hides.</summary>
    public const int Spare = 3;
    /// <summary>The 300x250 square of the settings, exit and loading panels.</summary>
    public const int Square = 4;
}

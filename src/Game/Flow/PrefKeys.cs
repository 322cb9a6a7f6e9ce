namespace Offroad.Game.Flow;

/// <summary>The preferences store's keys, spelled exactly as the stored files hold them.</summary>
public static class PrefKeys
{
    /// <summary>The coin balance.</summary>
    public const string Coins = "paisa";
    /// <summary>Highest open story level (2..10; 11 tolerated).</summary>
    public const string Levels = "levels";
    /// <summary>Races passed in order (races 1..value+1 are open).</summary>
    public const string LevelsRacing = "levelsRacing";
    /// <summary>Ownership of vehicle N (1..3) is stored as N under "CarN".</summary>
    public static string Car(int vehicle) => vehicle switch { 1 => "Car1", 2 => "Car2", 3 => "Car3", _ => throw new ArgumentOutOfRangeException(nameof(vehicle)) };
    public const string Music = "Music";
    public const string ControlType = "controlType";
    public const string MusicVolume = "voluemvalue";
    public const string SfxVolume = "Sfxvalue";
    public const string FirstInstall = "firstInstall";
    public const string PlayerAge = "playerAge";
    public const string PlayerName = "playerName";
    public const string Photo = "photo";
    public const string Gender = "gender";
    public const string Flag = "flag";
    public const string ModeId = "modeID";
    public const string AdsRemoved = "AdsRemoved";
    public const string StartPanel = "startpanel";
    public const string StartCoins = "coins";
}

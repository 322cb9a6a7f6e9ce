using Offroad.Platform.Storage;

namespace Offroad.Game.Flow;

/// <summary>
/// The coin balance ("paisa"). Every reward and purchase goes through here so a sum never wraps: a balance near the
/// largest int plus a reward stays at the largest int instead of turning negative.
/// </summary>
public static class Coins
{
    public static int Balance(Preferences prefs) => prefs.GetInt(PrefKeys.Coins);

    /// <summary>Adds AMOUNT (negative takes coins away), held to the int range; returns the new balance.</summary>
    public static int Add(Preferences prefs, int amount)
    {
        long sum = (long)Balance(prefs) + amount;
        int balance = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        prefs.SetInt(PrefKeys.Coins, balance);
        return balance;
    }

    /// <summary>Takes PRICE (0 or more) when the balance covers it; false, and nothing taken, when it does not.</summary>
    public static bool TrySpend(Preferences prefs, int price)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(price);
        if (Balance(prefs) < price) return false;
        Add(prefs, -price);
        return true;
    }
}

using System.Globalization;
using Offroad.Game.Flow;
using Offroad.Platform.Scenes;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Story;

/// <summary>The coin balance in the corner of the driving screen, kept up with the store as rewards come in.</summary>
public sealed class CoinBalance : Component
{
    public Text? Amount;
    private int _shown = int.MinValue;

    protected override void Update()
    {
        int coins = Engine.Prefs.GetInt(PrefKeys.Coins);
        if (coins == _shown || Amount == null) return;
        _shown = coins;
        Amount.Value = coins.ToString(CultureInfo.InvariantCulture);
    }
}

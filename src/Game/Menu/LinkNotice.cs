using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Menu;

/// <summary>
/// Tells the player when a link could not be opened (no browser on the machine), with the address to copy, rather
/// than a line in the log alone.
/// </summary>
public sealed class LinkNotice : Component
{
    public SceneObject? PopUp;
    public Text? Address;

    protected override void Awake() => Engine.UrlOpenFailed += OnFailed;

    protected override void OnDestroy() => Engine.UrlOpenFailed -= OnFailed;

    private void OnFailed(string url)
    {
        if (Address != null) Address.Value = url;
        PopUp?.SetActive(true);
    }
}

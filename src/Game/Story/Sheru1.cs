using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Navigation;

namespace Offroad.Game.Story;

/// <summary>
/// The chasing tiger of level 7: its navigation agent walks the valley, round the obstacles, toward the target of
/// the vehicle chosen in the garage.
/// </summary>
public sealed class Sheru1 : Component
{
    public NavAgent? Sheru;
    public Transform? Player;
    public SceneObject? tryy;
    public List<SceneObject?> TargetPlayers = new();

    protected override void Start()
    {
        int car = MainMenuController.SelectedVehicle;
        if (GameLimits.IsVehicle(car) && car < TargetPlayers.Count) tryy = TargetPlayers[car];
        Player = tryy?.Transform;
    }

    protected override void Update()
    {
        if (Sheru != null && Player != null) Sheru.SetDestination(Player.Position);
    }
}

using Offroad.Game.Content.World;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Story;

/// <summary>
/// The story valley's places, each one object under <c>Env</c> named after the switch that shows it, so one
/// environment serves all ten levels and each level switches its own places on and off.
/// </summary>
public static class StoryEnvironment
{
    /// <summary>The names of the switchable places, as the level set-up switches them.</summary>
    public static readonly string[] PlaceNames =
    {
        "PartyEnvironment", "JeepwashArea", "GarageJeep", "BachaLog", "PrinceAssets", "PetrollPump", "WaterFall",
        "DummyCars", "AnimalAndTrees", "AnimalsOnly", "Mud1", "Mud2", "L7", "dancefloorpeople", "Musicwalaaa", "fire",
        "SheruKiParty",
    };

    /// <summary>Builds every place under ENV in WORLD and returns them by name.</summary>
    public static IReadOnlyDictionary<string, SceneObject> Build(Engine engine, ValleyWorld world, SceneObject env)
    {
        var places = new Dictionary<string, SceneObject>();
        foreach (var name in PlaceNames) places[name] = engine.CreateObject(name, env);
        return places;
    }
}

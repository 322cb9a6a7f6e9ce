using Offroad.Game.Menu;
using Offroad.Platform.Core;

namespace Offroad.Game.Story;

/// <summary>
/// Switches the shared environment for the story level being played, once on its first frame, as the level's record
/// says, and keeps the places that the trigger handlers switch later (the party ground of level 5, the tiger reserve
/// of level 7).
/// </summary>
public sealed class ThingsOnOff : Component
{
    public static ThingsOnOff? Intance { get => IntanceSlot.Value; set => IntanceSlot.Value = value; }
    private static readonly EngineLocal<ThingsOnOff?> IntanceSlot = new();

    public SceneObject? PartyEnvironment, JeepwashArea, GarageJeep, BachaLog, PrinceAssets, PetrollPump, WaterFall,
        DummyCars, AnimalAndTrees, AnimalsOnly, Mud1, Mud2, L7, dancefloorpeople, Musicwalaaa, fire, SheruKiParty;

    /// <summary>The story's levels, level N at entry N - 1: the places each switches.</summary>
    public IReadOnlyList<LevelRecord> LevelRecords = Array.Empty<LevelRecord>();

    /// <summary>The places this component switches, in the order it switches them.</summary>
    public static readonly IReadOnlyList<string> Places = new[]
    {
        "PartyEnvironment", "JeepwashArea", "GarageJeep", "BachaLog", "PrinceAssets", "PetrollPump", "WaterFall",
        "DummyCars", "AnimalAndTrees", "AnimalsOnly", "Mud1", "Mud2", "L7", "dancefloorpeople", "Musicwalaaa", "fire",
        "SheruKiParty",
    };

    /// <summary>What LEVEL does to the place NAME: true on, false off, null unchanged (and null for no level).</summary>
    public static bool? Switch(string name, LevelRecord? level) => Places.Contains(name) ? level?.Switch(name) : null;

    protected override void Start()
    {
        Intance = this;
        var level = LevelRecord.Find(LevelRecords, MainMenuController.levelNo);
        foreach (var name in Places)
        {
            var state = Switch(name, level);
            if (state is bool on) Place(name)?.SetActive(on);
        }
    }

    protected override void OnDestroy()
    {
        if (Intance == this) Intance = null;
    }

    /// <summary>The place field called NAME.</summary>
    public SceneObject? Place(string name) => name switch
    {
        "PartyEnvironment" => PartyEnvironment, "JeepwashArea" => JeepwashArea, "GarageJeep" => GarageJeep,
        "BachaLog" => BachaLog, "PrinceAssets" => PrinceAssets, "PetrollPump" => PetrollPump, "WaterFall" => WaterFall,
        "DummyCars" => DummyCars, "AnimalAndTrees" => AnimalAndTrees, "AnimalsOnly" => AnimalsOnly, "Mud1" => Mud1,
        "Mud2" => Mud2, "L7" => L7, "dancefloorpeople" => dancefloorpeople, "Musicwalaaa" => Musicwalaaa,
        "fire" => fire, "SheruKiParty" => SheruKiParty, _ => null,
    };

    /// <summary>Wires the place fields from the environment's places by name.</summary>
    public void Wire(IReadOnlyDictionary<string, SceneObject> places)
    {
        SceneObject? P(string n) => places.TryGetValue(n, out var o) ? o : null;
        PartyEnvironment = P("PartyEnvironment"); JeepwashArea = P("JeepwashArea"); GarageJeep = P("GarageJeep");
        BachaLog = P("BachaLog"); PrinceAssets = P("PrinceAssets"); PetrollPump = P("PetrollPump"); WaterFall = P("WaterFall");
        DummyCars = P("DummyCars"); AnimalAndTrees = P("AnimalAndTrees"); AnimalsOnly = P("AnimalsOnly"); Mud1 = P("Mud1");
        Mud2 = P("Mud2"); L7 = P("L7"); dancefloorpeople = P("dancefloorpeople"); Musicwalaaa = P("Musicwalaaa");
        fire = P("fire"); SheruKiParty = P("SheruKiParty");
    }
}

using Offroad.Game.Menu;
using Offroad.Platform.Core;

namespace Offroad.Game.Story;

/// <summary>
/// Switches the shared environment for the story level being played, once on its first frame, and keeps the places
/// that the trigger handlers switch later (the party ground of level 5, the tiger reserve of level 7).
/// </summary>
public sealed class ThingsOnOff : Component
{
    public static ThingsOnOff? Intance { get => IntanceSlot.Value; set => IntanceSlot.Value = value; }
    private static readonly EngineLocal<ThingsOnOff?> IntanceSlot = new();

    public SceneObject? PartyEnvironment, JeepwashArea, GarageJeep, BachaLog, PrinceAssets, PetrollPump, WaterFall,
        DummyCars, AnimalAndTrees, AnimalsOnly, Mud1, Mud2, L7, dancefloorpeople, Musicwalaaa, fire, SheruKiParty;

    // Per level 1..10: '0' off, '1' on, '-' as the scene set it.
    private static readonly (string Name, string Levels)[] Table =
    {
        ("PartyEnvironment", "000--00000"),
        ("JeepwashArea", "00000--000"),
        ("GarageJeep", "-00-00000-"),
        ("BachaLog", "---------0"),
        ("PrinceAssets", "----000---"),
        ("PetrollPump", "0--0-000-0"),
        ("WaterFall", "-------0-0"),
        ("DummyCars", "---------0"),
        ("AnimalAndTrees", "0000-----0"),
        ("AnimalsOnly", "0000-----0"),
        ("Mud1", "------0000"),
        ("Mud2", "------0000"),
        ("L7", "000000-000"),
        ("dancefloorpeople", "---------0"),
        ("Musicwalaaa", "---------0"),
        ("fire", "---------0"),
        ("SheruKiParty", "-------1--"),
    };

    /// <summary>What the table does to the place NAME in LEVEL: true on, false off, null unchanged.</summary>
    public static bool? Switch(string name, int level)
    {
        if (level < 1 || level > 10) return null;
        foreach (var (n, levels) in Table)
            if (n == name) return levels[level - 1] switch { '0' => false, '1' => true, _ => null };
        return null;
    }

    protected override void Start()
    {
        Intance = this;
        int level = MainMenuController.levelNo;
        foreach (var (name, _) in Table)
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

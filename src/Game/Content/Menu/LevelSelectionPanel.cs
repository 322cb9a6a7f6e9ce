using System.Globalization;
using Offroad.Game.Replays;
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Menu;

/// <summary>The story and racing level lists: a numbered button per level or race, in two rows, that open with the stored progress.</summary>
public static class LevelSelectionPanel
{
    public static SceneObject Story(SceneObject root, MainMenuController menu)
    {
        var p = UiKit.Screen(root, "LevelSelectionPanel", active: false);
        UiKit.Label(p, "Heading", "STORY", Place.Top(0, 90, 600, 60), 44f, bold: true);
        var locks = p.AddComponent<LevelsLockSys>();
        var pop = p.AddComponent<LevelAnimation>();
        var grid = Grid(p, GameLimits.StoryLevelCount);
        for (int i = 0; i < GameLimits.StoryLevelCount; i++)
        {
            int level = i + 1;
            string name = i == 0 ? "LevelButton1" : $"LevelButton[{i}]";
            var (button, lockImg) = LevelButton(grid, name, $"LockImage[{i}]", RunKind.Level, level, new GridSlot(i, GameLimits.StoryLevelCount), () => menu.MenuSelection("level" + level), locked: i > 0);
            locks.LevelButton.Add(button);
            locks.LockImage.Add(lockImg!);
            if (i == 0) locks.LevelButton1 = button;
            pop.levelButtons.Add(button);
        }
        var back = UiKit.Button(p, "LevelBackbtn", "BACK", Place.BottomLeft(110, -70, 180, 60), menu.LevelBackbtn, primary: false);
        pop.levelButtons.Add(back.SceneObject); // the last entry is not animated
        UiKit.OnBack(p, menu.LevelBackbtn, 1);
        return p;
    }

    public static SceneObject Racing(SceneObject root, MainMenuController menu, MainmenuRacing racing)
    {
        var p = UiKit.Screen(root, "LevelSelectionPanelRacing", active: false);
        UiKit.Label(p, "Heading", "RACING", Place.Top(0, 90, 600, 60), 44f, bold: true);
        var locks = p.AddComponent<LevelsLockSysRacing>();
        var pop = p.AddComponent<LevelAnimation>();
        var grid = Grid(p, GameLimits.RaceCount);
        var (first, _) = LevelButton(grid, "LevelButton1", null, RunKind.Race, 1, new GridSlot(0, GameLimits.RaceCount), () => racing.MenuSelection("levels1"), locked: false);
        locks.LevelButton1 = first;
        pop.levelButtons.Add(first);
        for (int i = 0; i < GameLimits.RaceCount - 1; i++)
        {
            int race = i + 2;
            var (button, lockImg) = LevelButton(grid, $"LevelButton[{i}]", $"LockImage[{i}]", RunKind.Race, race, new GridSlot(i + 1, GameLimits.RaceCount), () => racing.MenuSelection("levels" + race), locked: true);
            locks.LevelButton.Add(button);
            locks.LockImage.Add(lockImg!);
            pop.levelButtons.Add(button);
        }
        void Back()
        {
            p.SetActive(false);
            menu.Modeselection?.SetActive(true);
        }
        var back = UiKit.Button(p, "RacingBack", "BACK", Place.BottomLeft(110, -70, 180, 60), Back, primary: false);
        pop.levelButtons.Add(back.SceneObject);
        UiKit.OnBack(p, Back, 1);
        return p;
    }

    /// <summary>
    /// The opaque box the COUNT buttons stand in: over the garage, a locked button (drawn faded) or a translucent one
    /// would let the vehicle and the sky through its number.
    /// </summary>
    private static SceneObject Grid(SceneObject list, int count)
    {
        var slot = new GridSlot(0, count);
        return UiKit.Panel(list, "Window", Place.Center(0, 40, (slot.Columns - 1) * slot.Pitch + slot.Width + 2 * GridSlot.Margin,
            slot.Rows * GridSlot.RowPitch - GridSlot.RowGap + 2 * GridSlot.Margin), color: Palette.Window);
    }

    /// <summary>Place INDEX of a grid of COUNT buttons, about the middle of its box.</summary>
    private readonly record struct GridSlot(int Index, int Count)
    {
        public const float Height = 170f, RowPitch = 200f, RowGap = RowPitch - Height, Margin = 20f;
        // Two rows of five or six columns, 220 apart (ten buttons) or closer so six fit the screen; a thirteenth
        // button starts a third row.
        public int Columns => Math.Clamp((Count + 1) / 2, 5, 6);
        public int Rows => (Count + Columns - 1) / Columns;
        public float Pitch => MathF.Min(220f, 980f / (Columns - 1));
        public float Width => 180f;
        public float X => -(Columns - 1) * Pitch / 2f + Index % Columns * Pitch;
        public float Y => -(Rows - 1) * RowPitch / 2f + Index / Columns * RowPitch;
    }

    /// <summary>A numbered level button at SLOT of its grid; its first child marks the newest level, its second is the plain face.</summary>
    private static (SceneObject Button, SceneObject? Lock) LevelButton(SceneObject parent, string name, string? lockName, RunKind kind, int number, GridSlot slot, Action onClick, bool locked)
    {
        var b = UiKit.Button(parent, name, "", Place.Center(slot.X, slot.Y, slot.Width, GridSlot.Height), onClick, primary: false);
        b.SceneObject.GetComponent<Image>()!.Color = Palette.PanelLight;
        var newest = UiKit.Node(b.SceneObject, "Newest", Place.Center(0, 0, slot.Width, GridSlot.Height), active: false);
        var glow = newest.AddComponent<Image>();
        glow.Color = Palette.Accent;
        glow.CornerRadius = 14f;
        glow.RaycastTarget = false;
        UiKit.Node(b.SceneObject, "Plain", Place.Center(0, 0, 10, 10));
        UiKit.Label(b.SceneObject, "Number", number.ToString(CultureInfo.InvariantCulture), Place.Center(0, -10, 160, 90), 64f, bold: true);
        var best = UiKit.Label(b.SceneObject, "BestTime", "", Place.Bottom(0, -20, 176, 28), 19f, color: Palette.Coin, bold: true);
        var shows = best.SceneObject.AddComponent<BestTimeLabel>();
        shows.kind = kind;
        shows.number = number;
        SceneObject? lockObj = null;
        if (lockName != null)
        {
            lockObj = UiKit.Picture(b.SceneObject, lockName, Pictures.Padlock, Place.Bottom(0, -30, 48, 48)).SceneObject;
            lockObj.SetActive(locked);
        }
        b.Interactable = !locked;
        return (b.SceneObject, lockObj);
    }
}

namespace Offroad.Game.Story;

/// <summary>What one step of a level's cutscene does.</summary>
public enum CutOp { On, Off, Wait, Play, Pause, Mute, Unmute, Music, Say, Complete, Wash }

/// <summary>The scene objects a level's cutscene steps switch, held by the story's controllers.</summary>
public enum CutThing
{
    None,
    /// <summary>The driving controls and the vehicle camera of the level controller.</summary>
    Controls, Camera,
    /// <summary>The start panel (<c>ParentInst</c>) and the mid-cutscene panel (<c>ParentInst2</c>).</summary>
    Panel, MidPanel,
    /// <summary>Entry Index of <c>StartCutScene</c>, <c>MidCutScene</c> or <c>EndCutScene</c>.</summary>
    StartShot, MidShot, EndShot,
    /// <summary>The car-wash shot of the vehicle being driven (<c>playersScene</c>).</summary>
    WashShot,
    /// <summary>The handler's <c>Fuel</c>, <c>fuel</c>, <c>sskip</c>, <c>RushInstruction</c> and <c>Ins8</c>.</summary>
    Fuel, FuelCans, FreeSkipHint, Rush, Ins8,
    /// <summary>The level flow's <c>fire</c>.</summary>
    Fire,
    /// <summary>The vehicle's own finish objects: <c>Particles4</c>, <c>FinishParticles</c>, <c>musicain</c>,
    /// <c>p4</c> (the first four), <c>mudonscreen</c>[Index], <c>CarwashBrushes</c>.</summary>
    Particles4, FinishParticles, Musician, Onlookers, MudOnScreen, CarwashBrushes,
}

/// <summary>The level flow's sound sources that a cutscene step plays, pauses or mutes.</summary>
public enum CutSound { None, CutsceneMusic, Waterfall, Stones, Bumb, Couple, Finish, Party, Tiger }

/// <summary>
/// One step of a start sequence, mid cutscene or ending: switch a thing, play or pause a sound, wait in game seconds,
/// set the instruction text, complete the level. Steps up to a wait happen in the same frame.
/// </summary>
public readonly record struct CutStep(CutOp Op, CutThing Thing = CutThing.None, int Index = 0, CutSound Sound = CutSound.None,
    float Seconds = 0f, string? Text = null)
{
    public static CutStep On(CutThing thing, int index = 0) => new(CutOp.On, thing, index);
    public static CutStep Off(CutThing thing, int index = 0) => new(CutOp.Off, thing, index);
    public static CutStep Wait(float seconds) => new(CutOp.Wait, Seconds: seconds);
    public static CutStep Play(CutSound sound) => new(CutOp.Play, Sound: sound);
    public static CutStep Pause(CutSound sound) => new(CutOp.Pause, Sound: sound);
    /// <summary>Switches the source off (and <see cref="Unmute"/> on again), as against pausing its clip.</summary>
    public static CutStep Mute(CutSound sound) => new(CutOp.Mute, Sound: sound);
    public static CutStep Unmute(CutSound sound) => new(CutOp.Unmute, Sound: sound);
    /// <summary>The gameplay music (<c>setGPMusicClip</c>).</summary>
    public static CutStep Music { get; } = new(CutOp.Music);
    /// <summary>Sets the instruction panel's text.</summary>
    public static CutStep Say(string text) => new(CutOp.Say, Text: text);
    /// <summary>The level-complete step of the level flow.</summary>
    public static CutStep Complete { get; } = new(CutOp.Complete);
    /// <summary>Washes the vehicle's mud off over SECONDS.</summary>
    public static CutStep Wash(float seconds) => new(CutOp.Wash, Seconds: seconds);

    /// <summary>
    /// The usual start sequence: controls off; each of SHOTS (a start shot and its seconds) with the vehicle camera
    /// off, PROP shown beside them; the start panel for PANELSECONDS when there are any; then the gameplay music and
    /// the controls, followed by THEN.
    /// </summary>
    public static CutStep[] Opening((int Shot, float Seconds)[] shots, float? panelSeconds, CutThing prop = CutThing.None, params CutStep[] then)
    {
        var steps = new List<CutStep> { Off(CutThing.Controls) };
        if (shots.Length > 0) steps.Add(Off(CutThing.Camera));
        if (prop != CutThing.None) steps.Add(On(prop));
        for (int i = 0; i < shots.Length; i++)
        {
            if (i > 0) steps.Add(Off(CutThing.StartShot, shots[i - 1].Shot));
            steps.Add(On(CutThing.StartShot, shots[i].Shot));
            steps.Add(Wait(shots[i].Seconds));
        }
        if (shots.Length > 0)
        {
            steps.Add(Off(CutThing.StartShot, shots[^1].Shot));
            if (prop != CutThing.None) steps.Add(Off(prop));
            steps.Add(On(CutThing.Camera));
        }
        if (panelSeconds is float seconds)
        {
            steps.Add(On(CutThing.Panel));
            steps.Add(Wait(seconds));
            steps.Add(Off(CutThing.Panel));
        }
        steps.Add(Music);
        steps.Add(On(CutThing.Controls));
        steps.AddRange(then);
        return steps.ToArray();
    }

    /// <summary>
    /// The usual mid cutscene: AT START's sounds, the controls off and mid shot SHOT with its panel for SECONDS; then
    /// the panel and shot off, AT END's sounds, the controls back and the gameplay music.
    /// </summary>
    public static CutStep[] MidCut(int shot, float seconds, CutStep[] atStart, params CutStep[] atEnd)
    {
        var steps = new List<CutStep>(atStart) { Off(CutThing.Controls), On(CutThing.MidShot, shot), On(CutThing.MidPanel), Wait(seconds),
            Off(CutThing.MidPanel), Off(CutThing.MidShot, shot) };
        steps.AddRange(atEnd);
        steps.Add(On(CutThing.Controls));
        steps.Add(Music);
        return steps.ToArray();
    }
}

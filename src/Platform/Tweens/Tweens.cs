using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Tweens;

/// <summary>Starts tweens on scene objects and widgets; each returns the tween for fluent settings. Default ease: out-quad.</summary>
public static class Tweens
{
    /// <summary>Moves OBJ's world position to TO over DURATION seconds.</summary>
    public static Tween Move(SceneObject obj, Vector3 to, float duration) =>
        TweenSystem.Of(obj.Engine).Add(new MoveTween(TweenSystem.Of(obj.Engine), obj, to, duration, local: false));

    public static Tween LocalMove(SceneObject obj, Vector3 to, float duration) =>
        TweenSystem.Of(obj.Engine).Add(new MoveTween(TweenSystem.Of(obj.Engine), obj, to, duration, local: true));

    /// <summary>Turns OBJ's world rotation to TO the short way.</summary>
    public static Tween Rotate(SceneObject obj, Quaternion to, float duration) =>
        TweenSystem.Of(obj.Engine).Add(new RotateTween(TweenSystem.Of(obj.Engine), obj, to, duration, local: false));

    /// <summary>Turns OBJ's world rotation to the Euler angles TODEGREES the short way.</summary>
    public static Tween Rotate(SceneObject obj, Vector3 toDegrees, float duration) => Rotate(obj, Transform.FromEuler(toDegrees), duration);

    public static Tween LocalRotate(SceneObject obj, Quaternion to, float duration) =>
        TweenSystem.Of(obj.Engine).Add(new RotateTween(TweenSystem.Of(obj.Engine), obj, to, duration, local: true));

    /// <summary>Scales OBJ uniformly to TO.</summary>
    public static Tween Scale(SceneObject obj, float to, float duration) => Scale(obj, new Vector3(to), duration);

    public static Tween Scale(SceneObject obj, Vector3 to, float duration) =>
        TweenSystem.Of(obj.Engine).Add(new ScaleTween(TweenSystem.Of(obj.Engine), obj, to, duration));

    /// <summary>
    /// Shakes OBJ's scale: STRENGTH in scale units, VIBRATO jolts a second, RANDOMNESS in degrees (0 to 180) off the
    /// line of the previous jolt, FADEOUT shrinking the jolts to nothing by the end. See <see cref="ShakeScaleTween"/>.
    /// </summary>
    public static Tween ShakeScale(SceneObject obj, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true, Vector3? about = null) =>
        ShakeScale(obj, duration, new Vector3(strength), vibrato, randomness, fadeOut, about);

    /// <summary>ABOUT, when given, is the scale the shake jolts about, whatever scale the target has when it begins.</summary>
    public static Tween ShakeScale(SceneObject obj, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, Vector3? about = null)
    {
        var system = TweenSystem.Of(obj.Engine);
        return system.Add(new ShakeScaleTween(system, obj, duration, strength, vibrato, randomness, fadeOut) { About = about });
    }

    /// <summary>Fills IMAGE to TO (0 to 1).</summary>
    public static Tween Fill(Image image, float to, float duration) =>
        TweenSystem.Of(image.Engine).Add(new FillTween(TweenSystem.Of(image.Engine), image, to, duration));

    /// <summary>Drives SET from FROM to TO; tied to TARGET's life when one is given.</summary>
    public static Tween Float(Engine engine, float from, float to, float duration, Action<float> set, SceneObject? target = null) =>
        TweenSystem.Of(engine).Add(new FloatTween(TweenSystem.Of(engine), target, () => from, to, set, duration));

    /// <summary>Drives a float from the value GET gives when the tween starts to TO.</summary>
    public static Tween Float(Engine engine, Func<float> get, float to, float duration, Action<float> set, SceneObject? target = null) =>
        TweenSystem.Of(engine).Add(new FloatTween(TweenSystem.Of(engine), target, get, to, set, duration));

    /// <summary>Kills every tween on OBJ; returns how many.</summary>
    public static int Kill(SceneObject obj, bool complete = false) => TweenSystem.Of(obj.Engine).Kill(obj, complete);
}

/*
 * Runs scale shakes on a TestEngine with a fixed frame step and checks both what they do to an
 * object and the path of jolts they plan. The first test watches LocalScale frame by frame. The
 * others cast the returned tween to ShakeScaleTween and read Path, whose points are offsets from
 * rest and whose last point is the rest itself.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Tests.Support;
using Offroad.Platform.Tweens;

namespace Offroad.Platform.Tests.Tweens;

using Tweens = Offroad.Platform.Tweens.Tweens;

public class ShakeTests
{
    /// <summary>
    /// A power of two is exact in a float, so 16 frames add up to exactly one second.
    /// </summary>
    private const float Step = 1f / 16f;

    [Fact]
    public void Endless_yoyo_shake_never_ends_stays_near_rest_and_keeps_moving()
    {
        using var t = new TestEngine(Step);
        var button = t.Engine.CreateObject("LevelButton1");
        int done = 0;
        var shake = Tweens.ShakeScale(button, 0.75f, 0.05f, 10, 90f, fadeOut: true)
            .SetDelay(1f).SetEase(Ease.InOutBack).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done++);
        // 15 frames are 0.9375 s, one frame short of the 1 s delay.
        t.Frames(15);
        Assert.Equal(Vector3.One, button.Transform.LocalScale); // still in its delay
        var seen = new HashSet<float>();
        float limit = 0.05f * 1.25f; // in-out-back overshoots each jolt a little
        // 960 frames are 60 s, which at 0.75 s a loop makes about 79 loops, well above the 50
        // asked for below.
        for (int i = 0; i < 16 * 60; i++)
        {
            t.Frames(1);
            var off = button.Transform.LocalScale - Vector3.One;
            Assert.True(off.Length() <= limit, $"offset {off} beyond the strength");
            // Rounding to four places keeps float noise from counting as movement.
            seen.Add(MathF.Round(button.Transform.LocalScale.X, 4));
        }
        Assert.True(shake.IsActive);
        Assert.Equal(0, done);
        Assert.True(shake.CompletedLoops > 50);
        Assert.True(seen.Count > 10, $"the shake should keep changing the scale: {string.Join(",", seen)}");
    }

    [Fact]
    public void Fade_out_shrinks_the_jolts_to_nothing_and_a_plain_shake_keeps_its_strength()
    {
        using var t = new TestEngine(Step);
        var obj = t.Engine.CreateObject("Thing");
        var faded = (ShakeScaleTween)Tweens.ShakeScale(obj, 1f, 0.5f, 10, 90f, fadeOut: true);
        var plain = (ShakeScaleTween)Tweens.ShakeScale(t.Engine.CreateObject("Other"), 1f, 0.5f, 10, 90f, fadeOut: false);
        Assert.Equal(11, faded.Path.Count); // ten jolts and the rest
        // Compares the ten jolts with their neighbours; the rest at index 10 has its own check
        // below.
        for (int i = 1; i < 10; i++) Assert.True(faded.Path[i].Length() < faded.Path[i - 1].Length());
        for (int i = 0; i < 10; i++) Assert.Equal(0.5f, plain.Path[i].Length(), 3);
        Assert.Equal(Vector3.Zero, faded.Path[10]);
        t.Frames(16);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.True(faded.IsComplete);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void Jolts_turn_back_within_the_randomness(float randomness)
    {
        using var t = new TestEngine(Step);
        var shake = (ShakeScaleTween)Tweens.ShakeScale(t.Engine.CreateObject("Thing"), 2f, Vector3.One, 10, randomness, fadeOut: false);
        // Stops before the last point, because the rest is zero and normalizing it would give NaN.
        for (int i = 1; i < shake.Path.Count - 1; i++)
        {
            var a = Vector3.Normalize(shake.Path[i - 1]);
            var b = Vector3.Normalize(shake.Path[i]);
            // The angle between this jolt and the exact reverse of the last one. Rounding can push
            // the dot product just past 1, where Acos gives NaN, hence the clamp.
            float off = MathF.Acos(Math.Clamp(Vector3.Dot(-a, b), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(off <= randomness + 0.1f, $"jolt {i} is {off} degrees off the reverse of the last");
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_shake()
    {
        // Builds a new engine for each call, so both shakes start from the same random state, and
        // copies the path out before that engine is disposed.
        IReadOnlyList<Vector3> PathFor()
        {
            using var t = new TestEngine(Step);
            return ((ShakeScaleTween)Tweens.ShakeScale(t.Engine.CreateObject("Thing"), 0.75f, 0.05f, 10, 90f)).Path.ToArray();
        }
        Assert.Equal(PathFor(), PathFor());
    }
}

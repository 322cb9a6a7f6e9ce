using Offroad.Game.Ads;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Game.Flow;

namespace Offroad.Game.Menu;

/// <summary>
/// The weather choice: each is paid for by a rewarded advert whose success and failure both apply it. Rain wets the
/// ground and snow caps it white along with their effects; like the effects, that stays through a later day or night.
/// </summary>
public sealed class WeatherManager : Component
{
    public SceneObject? rain, snow;

    public void Rain() => AdsController.Instance?.ShowRewardedAd_Admob(RianReward, RianReward);
    public void Snow() => AdsController.Instance?.ShowRewardedAd_Admob(SnowReward, SnowReward);
    public void Day() => AdsController.Instance?.ShowRewardedAd_Admob(DayReward, DayReward);
    public void Night() => AdsController.Instance?.ShowRewardedAd_Admob(NightReward, NightReward);

    public void RianReward()
    {
        rain?.SetActive(true);
        var rs = RenderSettings.Of(Engine);
        rs.Wetness = 1f;
        // Under rain cloud the sun is weak and the light comes from the whole sky: no crisp sunny shadows.
        if (!_overcast)
        {
            _overcast = true;
            rs.SunColor = new Rgba(rs.SunColor.R * OvercastSun, rs.SunColor.G * OvercastSun, rs.SunColor.B * OvercastSun);
            rs.SkyLight = MathF.Max(rs.SkyLight, OvercastSkyLight);
        }
        Ambient(new Rgba(0.5f, 0.5f, 0.5f, 1f));
    }

    /// <summary>The share of the sun's light left under rain, and the sky light that takes its place.</summary>
    public const float OvercastSun = 0.45f, OvercastSkyLight = 0.5f;

    private bool _overcast;

    public void SnowReward()
    {
        snow?.SetActive(true);
        RenderSettings.Of(Engine).SnowCover = 1f;
        Ambient(new Rgba(0.5f, 0.5f, 0.5f, 1f));
    }

    public void DayReward()
    {
        // Day brightness depends on the stored mode: full white in 1, half grey in 2, and no
        // change in any other.
        switch (Engine.Prefs.GetInt(PrefKeys.ModeId))
        {
            case 1: Ambient(new Rgba(1f, 1f, 1f, 1f)); break;
            case 2: Ambient(new Rgba(0.5f, 0.5f, 0.5f, 1f)); break;
        }
    }

    public void NightReward() => Ambient(new Rgba(0f, 0f, 0f, 1f));

    private void Ambient(Rgba c) => RenderSettings.Of(Engine).AmbientColor = c;
}

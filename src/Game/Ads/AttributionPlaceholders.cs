using Offroad.Platform.Core;

namespace Offroad.Game.Ads;

/// <summary>Where an iOS tracking-permission request would go; nothing is asked on this build.</summary>
public sealed class AttPermissionRequest : Component
{
}

/// <summary>Attribution settings for an ad-revenue partner that this build does not report to.</summary>
public sealed class MintegralRoas : Component
{
    public string MintegralAppId = "";
    public string MintegralAppKey = "";
}

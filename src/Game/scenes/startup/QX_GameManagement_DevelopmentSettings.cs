using Core.DevelopmentSetting;
using PoseParty.Engine;

namespace Core;

/// <summary>The build's development settings, loaded from the resources at "DevelopmentSettings".</summary>
public sealed class QX_GameManagement_DevelopmentSettings : DataAsset
{
    /// <summary>The save version this build accepts; other versions are reset at start.</summary>
    public string? saveVersion;

    public ApplicationMode applicationMode;

    public DebugLevel debugLevel;
}

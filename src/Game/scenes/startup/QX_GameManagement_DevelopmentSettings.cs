using PoseParty.Engine;

namespace Core.DevelopmentSetting
{
    public enum ApplicationMode
    {
        Development = 0,
        Release = 1,
    }

    public enum DebugLevel
    {
        Default = 0,
        HighLevel = 1,
        DontShow = 2,
    }
}

namespace Core
{
    using Core.DevelopmentSetting;

    /// <summary>The build's development settings, loaded from the resources at "DevelopmentSettings".</summary>
    public sealed class QX_GameManagement_DevelopmentSettings : DataAsset
    {
        /// <summary>The save version this build accepts; other versions are reset at start.</summary>
        public string? saveVersion;

        public ApplicationMode applicationMode;

        public DebugLevel debugLevel;
    }
}

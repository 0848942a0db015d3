namespace Kivo;

/// <summary>The cross-promotion follow-up of reading the configuration back.</summary>
public sealed partial class Config
{
    partial void InitMiniXPromo(string configUrl, int configVersion) => MiniXPromoManager.Instance.Init(configUrl, configVersion);
}

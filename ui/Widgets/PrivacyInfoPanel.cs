using Shardcup.Platform;

/// <summary>The privacy-consent panel of the start-up scene.</summary>
public class PrivacyInfoPanel : Behaviour
{
}

using Brickway.Services.Social;

namespace Brickway.Game.Analytics;

/// <summary>The social-network module's manager; only its first start is part of the game's flows.</summary>
public sealed class SocialManager(SocialSdk? sdk)
{
    /// <summary>Starts the social SDK, or tells it of an app activation when it already runs.</summary>
    public void FirstInit()
    {
        if (sdk is null)
        {
            return;
        }

        if (!sdk.IsInitialized)
        {
            sdk.Init(sdk.ActivateApp);
        }
        else
        {
            sdk.ActivateApp();
        }
    }
}

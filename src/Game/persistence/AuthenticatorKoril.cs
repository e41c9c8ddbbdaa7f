using Koril.Platform.Scenes;
using Koril.Platform.Services;

namespace Koril.Game.Persistence;

/// <summary>Signs the player in when it begins and writes the outcome to the log; nothing else follows from it.</summary>
public sealed class AuthenticatorKoril : Behaviour
{
    /// <summary>The game services it set up; a new game (another world) sets up its own.</summary>
    public static IGameServices? platform;

    protected override void OnBegin()
    {
        // 1. Once per game: a scene that comes back finds the services ready.
        if (platform == null || platform != W.Services.GameServices)
        {
            platform = W.Services.GameServices;
            Log.Debug("AuthenticatorKoril: game services ready");
        }

        // 2.
        var log = Log;
        platform.SignIn(success => log.Info(success ? "sucess logged" : "Failed load"));
    }
}

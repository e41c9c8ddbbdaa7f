using Koril.Platform.Scenes;

namespace Koril.Game.Services;

/// <summary>The terms notice: it goes for good once the player has accepted the terms ("Terms" 1).</summary>
public sealed class CheckAgreedTerms : Behaviour
{
    /// <summary>The value stored under "Terms" once the terms are accepted.</summary>
    public const int Accepted = 1;

    protected override void OnBegin() => RemoveIfAccepted();

    protected override void OnFrame() => RemoveIfAccepted();

    /// <summary>The accept button: the terms count as accepted from now on; the notice goes at the next frame.</summary>
    public void ReadTerms() => Prefs.SetInt(SettingKeys.Terms, Accepted);

    private void RemoveIfAccepted()
    {
        if (Prefs.GetInt(SettingKeys.Terms) == Accepted) W.Destroy(Object);
    }
}

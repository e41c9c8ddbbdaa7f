namespace Koril.Platform.Services;

/// <summary>
/// The game services the desktop runs with: the saved-games folder, or, once the player has chosen an online
/// account, the online service. The game holds this one object for its whole life and sees the chosen provider
/// through it, so a switch in the settings counts at once. A provider left behind keeps delivering the answers it
/// still owes (a sign-out finishing on the server) until the game ends.
/// </summary>
public sealed class GameServicesSwitch : IGameServices, IDisposable
{
    private readonly IGameServices folder;
    private readonly Func<Uri, HttpGameServices> connect;
    private readonly List<HttpGameServices> retired = new();

    /// <summary>A switch on <paramref name="folder"/>; <paramref name="connect"/> makes the online provider for an address.</summary>
    public GameServicesSwitch(IGameServices folder, Func<Uri, HttpGameServices> connect)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(connect);
        this.folder = folder;
        this.connect = connect;
    }

    /// <summary>The online provider while an account is chosen, else null (the folder serves).</summary>
    public HttpGameServices? Online { get; private set; }

    /// <summary>The provider that serves now.</summary>
    public IGameServices Current => Online ?? folder;

    /// <inheritdoc/>
    public bool IsSignedIn => Current.IsSignedIn;

    /// <summary>Uses the online service at <paramref name="server"/> from now on (the same one again changes nothing).</summary>
    public HttpGameServices Connect(Uri server)
    {
        ArgumentNullException.ThrowIfNull(server);
        if (Online != null && Online.Server == server) return Online;
        Disconnect();
        Online = connect(server);
        return Online;
    }

    /// <summary>Goes back to the folder.</summary>
    public void Disconnect()
    {
        if (Online == null) return;
        retired.Add(Online);
        Online = null;
    }

    /// <inheritdoc/>
    public void SignIn(Action<bool> onComplete) => Current.SignIn(onComplete);

    /// <inheritdoc/>
    public void OpenSavedGame(string name, Action<GameServicesStatus, SavedGameHandle?> onOpened) => Current.OpenSavedGame(name, onOpened);

    /// <inheritdoc/>
    public void ReadSavedGame(SavedGameHandle game, Action<GameServicesStatus, byte[]> onRead) => Current.ReadSavedGame(game, onRead);

    /// <inheritdoc/>
    public void CommitSavedGame(SavedGameHandle game, SavedGameChanges changes, byte[] data, Action<GameServicesStatus> onCommitted) =>
        Current.CommitSavedGame(game, changes, data, onCommitted);

    /// <inheritdoc/>
    public void DeliverAnswers(double now)
    {
        folder.DeliverAnswers(now);
        Online?.DeliverAnswers(now);
        for (var i = 0; i < retired.Count; i++) retired[i].DeliverAnswers(now);
    }

    /// <summary>Ends every online provider this switch made.</summary>
    public void Dispose()
    {
        Online?.Dispose();
        foreach (var old in retired) old.Dispose();
        retired.Clear();
    }
}

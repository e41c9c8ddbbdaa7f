namespace Koril.Server.Tests.Harness;

/// <summary>A network cable for the game's client: unplugged, every request fails as it would offline.</summary>
public sealed class UnpluggableHandler() : DelegatingHandler(new SocketsHttpHandler())
{
    private volatile bool unplugged;

    public bool Unplugged
    {
        get => unplugged;
        set => unplugged = value;
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        unplugged ? throw new HttpRequestException("unplugged") : base.SendAsync(request, cancellationToken);
}

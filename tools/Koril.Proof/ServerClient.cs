using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Koril.Proof;

/// <summary>
/// One machine of one player talking to the server as the game's client does: JSON over HTTP with its bearer token,
/// one request at a time on a connection of its own. Each request's time goes to <see cref="LoadFigures"/> under its kind.
/// </summary>
public sealed class ServerClient : IDisposable
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly HttpClient http;
    private readonly LoadFigures? figures;

    public ServerClient(Uri address, LoadFigures? figures)
    {
        http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(120) };
        this.figures = figures;
    }

    public string? Token
    {
        get => http.DefaultRequestHeaders.Authorization?.Parameter;
        set => http.DefaultRequestHeaders.Authorization = value == null ? null : new AuthenticationHeaderValue("Bearer", value);
    }

    /// <summary>Sends one request; answers the status and the body as JSON (default when there is none or it is not JSON).</summary>
    public async Task<(HttpStatusCode Status, JsonElement Body)> SendAsync(string kind, HttpMethod method, string path, object? body = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body != null) request.Content = JsonContent.Create(body, options: Json);
        var started = Stopwatch.GetTimestamp();
        try
        {
            using var answer = await http.SendAsync(request);
            var text = await answer.Content.ReadAsByteArrayAsync();
            figures?.Took(kind, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            JsonElement json = default;
            if (text.Length > 0 && answer.Content.Headers.ContentType?.MediaType?.Contains("json", StringComparison.Ordinal) == true)
            {
                json = JsonSerializer.Deserialize<JsonElement>(text, Json);
            }

            return (answer.StatusCode, json);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            figures?.Took(kind, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            throw;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException)
        {
            // A server killed while the connection opens can surface as a bare socket error rather than a failed
            // request; it is the same failed request to every caller.
            figures?.Took(kind, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            throw new HttpRequestException(e.Message, e);
        }
    }

    public void Dispose() => http.Dispose();
}

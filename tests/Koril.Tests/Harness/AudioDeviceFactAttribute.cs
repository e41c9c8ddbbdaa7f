using System.Net.Sockets;

namespace Koril.Tests.Harness;

/// <summary>
/// A test that needs a sound device: a sound server that answers (PulseAudio or PipeWire's, as on a desktop or
/// the null sink .ci/run starts) or an ALSA card. Skipped, visibly, where there is none, unless
/// <c>KORIL_TESTS_NEED_SOUND</c> is set (as .ci/run does): then a missing device fails the test instead.
/// </summary>
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    public AudioDeviceFactAttribute()
    {
        var required = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("KORIL_TESTS_NEED_SOUND"));
        if (!required && OperatingSystem.IsLinux() && !SoundServerAnswers() && !HasAlsaCard())
        {
            Skip = "needs a sound device (.ci/run starts a PulseAudio null sink)";
        }
    }

    private static bool HasAlsaCard()
    {
        try
        {
            var cards = File.ReadAllText("/proc/asound/cards");
            return cards.Trim().Length > 0 && !cards.Contains("no soundcards", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The places a PulseAudio client looks for its server, tried by connecting, so a stale socket does not count.
    private static bool SoundServerAnswers()
    {
        var candidates = new List<string>();
        var server = Environment.GetEnvironmentVariable("PULSE_SERVER");
        if (server != null && server.StartsWith("unix:", StringComparison.Ordinal)) candidates.Add(server[5..]);
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)) candidates.Add(Path.Combine(runtime, "pulse", "native"));
        var config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "pulse");
        if (Directory.Exists(config))
        {
            candidates.AddRange(Directory.GetFileSystemEntries(config, "*-runtime").Select(link => Path.Combine(link, "native")));
        }

        foreach (var path in candidates)
        {
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(new UnixDomainSocketEndPoint(path));
                return true;
            }
            catch (SocketException)
            {
            }
            catch (IOException)
            {
            }
        }

        return false;
    }
}

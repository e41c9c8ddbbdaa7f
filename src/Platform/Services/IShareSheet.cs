namespace Koril.Platform.Services;

/// <summary>The phone's share sheet: hands a text, and optionally a file, to another app.</summary>
public interface IShareSheet
{
    /// <summary>Offers the player a way to share.</summary>
    /// <param name="subject">The subject line, for apps that have one (mail).</param>
    /// <param name="text">The text to share.</param>
    /// <param name="attachmentPath">A file to attach (a screenshot), or null for none.</param>
    /// <param name="targetAppId">The app to share to directly, or null to let the player choose.</param>
    void Share(string subject, string text, string? attachmentPath, string? targetAppId);
}

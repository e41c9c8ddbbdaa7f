namespace Koril.Platform.Services;

/// <summary>What the game asked to share, as the in-game share sheet holds it for the game's own panel.</summary>
/// <param name="Subject">The subject line.</param>
/// <param name="Text">The text to share.</param>
/// <param name="AttachmentPath">The attached file (a screenshot), or null.</param>
/// <param name="TargetAppId">The app the phone would share to directly, or null.</param>
public sealed record ShareRequest(string Subject, string Text, string? AttachmentPath, string? TargetAppId);

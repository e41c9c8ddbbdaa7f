namespace Koril.Platform.Audio;

/// <summary>One sound the game started: what <see cref="AudioSystem.Played"/> keeps for tests and headless runs.</summary>
/// <param name="ClipName">The clip's name.</param>
/// <param name="SourceName">Name of the object whose source played it; empty for <see cref="AudioSystem.PlayOneShot"/>.</param>
/// <param name="Frame">The frame number (<see cref="GameTime.FrameCount"/>) it started in.</param>
/// <param name="Looping">True for a loop start.</param>
public readonly record struct PlayedSound(string ClipName, string SourceName, long Frame, bool Looping);

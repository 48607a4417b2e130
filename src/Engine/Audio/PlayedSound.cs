namespace Zorvic.Engine.Audio;

/// <summary>One play recorded by <see cref="RecordingAudioDevice"/>.</summary>
public readonly record struct PlayedSound(string Voice, string ClipName, bool Loop, long Frame);

namespace Railshot.Platform.Audio;

/// <summary>One sound started, as the silent backend records it.</summary>
public readonly record struct PlayRecord(string Clip, float Volume, float Pitch, bool Loop, int Frame);

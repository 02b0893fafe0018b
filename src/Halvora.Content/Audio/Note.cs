namespace Halvora.Content.Audio;

/// <summary>One note of a track: onset and gate in seconds, pitch as a MIDI number.</summary>
internal readonly record struct Note(double Start, float Gate, float Pitch, float Velocity);

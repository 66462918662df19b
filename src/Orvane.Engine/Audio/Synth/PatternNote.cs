namespace Orvane.Engine.Audio.Synth;

/// <summary>A note in a <see cref="Pattern"/>: where it starts and how long it lasts, in steps.</summary>
public readonly record struct PatternNote(int Step, int Midi, int Steps, float Velocity);

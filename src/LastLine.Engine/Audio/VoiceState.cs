namespace LastLine.Engine.Audio;

/// <summary>What a voice is doing.</summary>
public enum VoiceState { Stopped, Playing, Paused }

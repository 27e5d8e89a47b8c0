namespace LastLine.Services;

/// <summary>A panel's reward handler: called with every granted kind, it pays only for its own.</summary>
public delegate void VideoRewardDelegate(ERewardType type);

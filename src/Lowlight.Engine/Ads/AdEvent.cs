namespace Lowlight.Engine.Ads;

public enum AdKind { Interstitial, RewardedVideo, Banner }

public enum AdEventType { Loaded, LoadFailed, Opened, Closed, ShowFailed, Rewarded }

/// <summary>What a network reports back about one of its advertisements.</summary>
public readonly record struct AdEvent(AdKind Kind, AdEventType Type);

/// <summary>The eight places a banner can stand, in the order the mediation numbers them.</summary>
public enum AdPosition { Top, Bottom, BottomLeft, BottomRight, TopLeft, TopRight, TopCenter, BottomCenter }

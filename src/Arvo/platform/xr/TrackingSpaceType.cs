namespace Arvo.Platform.XR;

/// <summary>The runtime's play-area type: seated/standing in place, or walking around a room.</summary>
public enum TrackingSpaceType
{
    Stationary = 0,
    RoomScale = 1,
}

namespace Zandor;

/// <summary>The character took a step: the camera gives a small shake.</summary>
public sealed class CameraMetalWalkImpulseMessageBrokerData
{
    /// <summary>The one message every footfall sends: it carries nothing, so a step need not make an object.</summary>
    public static readonly CameraMetalWalkImpulseMessageBrokerData Step = new();
}

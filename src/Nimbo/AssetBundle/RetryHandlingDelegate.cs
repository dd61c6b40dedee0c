namespace Nimbo.AssetBundle;

/// <summary>Decides about a failed bundle load by calling exactly one of the three actions, at once or later.</summary>
public delegate void RetryHandlingDelegate(AssetBundleException exception, Action retryEvent, Action criticalErrorEvent, Action ignoreEvent);

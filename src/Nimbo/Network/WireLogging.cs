using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Nimbo.Network;

/// <summary>Points the wire format's reports at the framework's logs as soon as the framework is loaded.</summary>
internal static class WireLogging
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The framework must route the wire library's reports before any of its code runs; no caller could do it earlier.")]
    internal static void Install()
    {
        WireLog.ClientError = NetworkLog.Error;
        WireLog.HashConflict = static line =>
        {
            if (BasicConfig.Instance?.IsDebugMode == true) NimboDebug.LogError(line);
        };
    }
}

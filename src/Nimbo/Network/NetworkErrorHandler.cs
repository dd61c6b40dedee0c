using Engine;

namespace Nimbo.Network;

/// <summary>
/// Dispatches the API client's final errors by level to the handlers the application registers.
/// Without a handler for the level the error goes straight on to the failing command.
/// </summary>
public static class NetworkErrorHandler
{
    static NetworkErrorHandler() => GameHost.RegisterStateReset(static () =>
    {
        WarningHandler = null;
        CriticalHandler = null;
        OthersHandler = null;
        ClientUpdateHandler = null;
        MaintenanceHandler = null;
        BanHandler = null;
        InquiryHandler = null;
        BreakSharedKeyHandler = null;
        AccountNotFoundHandler = null;
    });

    public static event ErrorHandlerDelegate? WarningHandler;
    public static event ErrorHandlerDelegate? CriticalHandler;
    public static event ErrorHandlerDelegate? OthersHandler;
    public static event ErrorHandlerDelegate? ClientUpdateHandler;
    public static event ErrorHandlerDelegate? MaintenanceHandler;
    public static event ErrorHandlerDelegate? BanHandler;
    public static event ErrorHandlerDelegate? InquiryHandler;
    public static event ErrorHandlerDelegate? BreakSharedKeyHandler;
    public static event ErrorHandlerDelegate? AccountNotFoundHandler;

    /// <summary>
    /// Hands the error to the handler of its level (levels without a name go to
    /// <see cref="WarningHandler"/>), or calls <paramref name="nextStepEvent"/> at once when that
    /// level has none.
    /// </summary>
    public static void Analyze(CommandBase command, NetworkException exception, Action nextStepEvent, Action interruptEvent)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(nextStepEvent);
        var handler = exception.ErrorLevel switch
        {
            ErrorLevel.Critical => CriticalHandler,
            ErrorLevel.Others => OthersHandler,
            ErrorLevel.ClientUpdate => ClientUpdateHandler,
            ErrorLevel.Maintenance => MaintenanceHandler,
            ErrorLevel.Ban => BanHandler,
            ErrorLevel.Inquiry => InquiryHandler,
            ErrorLevel.BreakSharedKey => BreakSharedKeyHandler,
            ErrorLevel.AccountNotFound => AccountNotFoundHandler,
            _ => WarningHandler,
        };
        if (handler != null) handler(command, exception, nextStepEvent, interruptEvent);
        else nextStepEvent();
    }
}

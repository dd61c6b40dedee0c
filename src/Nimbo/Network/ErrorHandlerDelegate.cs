namespace Nimbo.Network;

/// <summary>
/// An application handler for final errors of one level: it decides when to go on, by calling
/// <paramref name="nextStepEvent"/> (deliver the error to the command) or
/// <paramref name="interructEvent"/> (interrupt every queued command and log out), or neither.
/// </summary>
public delegate void ErrorHandlerDelegate(CommandBase command, NetworkException exception, Action nextStepEvent, Action interructEvent);

namespace Zandor;

/// <summary>The goal was touched: the main game scene advances the stage number.</summary>
public sealed class StageClearMessageBrokerData;

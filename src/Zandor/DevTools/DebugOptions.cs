using System.ComponentModel;
using Engine;
using Nimbo;
using Platform.DevConsole;

namespace Zandor;

/// <summary>
/// The game's page of the developer console's options: every public operation is a button. The
/// stage jumps change the stage in memory only, so a restart of the app plays the saved stage.
/// </summary>
public sealed class DebugOptions : INotifyPropertyChanged
{
    /// <summary>The options' category on the console's page.</summary>
    public const string Category = "表示";

    private DebugOptions()
    {
    }

    public static DebugOptions Current { get; } = new();

    public event OptionPropertyChangedHandler? PropertyChanged;

    public event PropertyChangedEventHandler? InterfacePropertyChangedEventHandler;

    event PropertyChangedEventHandler? INotifyPropertyChanged.PropertyChanged
    {
        add => InterfacePropertyChangedEventHandler += value;
        remove => InterfacePropertyChangedEventHandler -= value;
    }

    /// <summary>Puts the options on the console's options page.</summary>
    public static void OnStartup() => DevConsole.AddOptionContainer(Current);

    [Category(Category), Sort(0)]
    public void DeleteSaveData() => GameManager.Instance.DeleteUserSaveData();

    [Category(Category), Sort(1), DisplayName("バナー非表示")]
    public void HideAd() => AdNetworkManager.Instance.HideBanner();

    [Category(Category), Sort(2), DisplayName("リセット")]
    public void Reset() => Restart();

    [Category(Category), Sort(3), DisplayName("ステージ１へ")]
    public void SetStage1() => JumpTo(1);

    [Category(Category), Sort(4), DisplayName("ステージ２へ")]
    public void SetStage2() => JumpTo(2);

    [Category(Category), Sort(5), DisplayName("ステージ３へ")]
    public void SetStage3() => JumpTo(3);

    [Category(Category), Sort(6), DisplayName("Loading表示")]
    public void SetDebugShowLoadingInResultOn() => MainGameModel.Instance.IsDebugShowLoadingInResult = true;

    [Category(Category), Sort(7), DisplayName("Loading非表示")]
    public void SetDebugShowLoadingInResultOff() => MainGameModel.Instance.IsDebugShowLoadingInResult = false;

    public void OnPropertyChanged(string propertyName)
    {
        PropertyChanged?.Invoke(this, propertyName);
        InterfacePropertyChangedEventHandler?.Invoke(this, new PropertyChangedEventArgs(propertyName));
    }

    private static void JumpTo(int stageNo)
    {
        GameManager.Instance.UserSaveData.SetStageNo(stageNo);
        // a tester should know the jump is not stored: a restart plays the saved stage
        NimboDebug.Log($"stage {stageNo} set in memory only");
        Debug.Log($"Debug options: stage {stageNo} set in memory only");
        Restart();
    }

    // the change reports its own failure; nothing waits for it
    private static void Restart() => _ = SequenceManager.Instance.ChangeScene(SceneName.MainGame, showLoading: true);

    [AttributeUsage(AttributeTargets.Method | AttributeTargets.Property)]
    public sealed class DisplayNameAttribute(string displayName) : Platform.DevConsole.DisplayNameAttribute(displayName);

    [AttributeUsage(AttributeTargets.Property)]
    public sealed class IncrementAttribute(double increment) : Platform.DevConsole.IncrementAttribute(increment);

    [AttributeUsage(AttributeTargets.Property)]
    public sealed class NumberRangeAttribute(double min, double max) : Platform.DevConsole.NumberRangeAttribute(min, max);

    [AttributeUsage(AttributeTargets.Method | AttributeTargets.Property)]
    public sealed class SortAttribute(int priority) : Platform.DevConsole.SortAttribute(priority);
}

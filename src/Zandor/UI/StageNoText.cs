using System.Globalization;
using Engine;
using Engine.UI;

namespace Zandor;

/// <summary>
/// Shows the saved stage number and the stage's name in its texts (a label and the copies that draw
/// its outline) each time it appears; <see cref="offset"/> shifts it, so a clear screen shown after
/// the number has advanced can name the stage just cleared.
/// </summary>
public sealed class StageNoText : Component
{
    public Text[] texts = [];

    /// <summary>Composite format with the stage number as {0} and the stage's name as {1}.</summary>
    public string format = "STAGE {0}";

    public int offset;

    protected override void OnEnable()
    {
        var stageNo = GameManager.Instance.UserSaveData.StageNo + offset;
        var value = string.Format(CultureInfo.InvariantCulture, format, stageNo, GameTexts.StageName(stageNo));
        foreach (var text in texts) text.Value = value;
    }
}

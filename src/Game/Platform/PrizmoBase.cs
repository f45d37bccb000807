using System.Globalization;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Platform;

/// <summary>One stage of the cash-reward ladder, as the native service describes it.</summary>
public class StageItem
{
    public int mSequence;
    public string mId = "";
    public string mName = "";
    public string mWithdrawType = "";
    public int mPreCondition;
    public int mTargetDegree;
    public string mDetail = "";
    public double mPercent;
    /// <summary>0 while the stage is open; anything else counts as withdrawn.</summary>
    public int mWithdrawStatus;
}

/// <summary>
/// The cash-reward client's list logic: the ladder mirrored from the native service, the current stage, and the
/// answer the service sends by name ("callback_updateStageList" on "__Prizmo__") after every request.
/// </summary>
public abstract class PrizmoBase : MonoBehaviour
{
    public const string ObjectName = "__Prizmo__";

    /// <summary>Between the fields of the stage list text; nine fields make one stage.</summary>
    public const string FieldSeparator = "#%#";
    public const int FieldsPerStage = 9;

    public List<StageItem> mStageList = new();
    public StageItem? mCurrentStage;

    public event ED_Void? onStageUpdated;

    /// <summary>Start-up: ask the service for the ladder.</summary>
    protected override void Awake() => SyncList();

    public virtual void Init() { }
    public virtual void SyncList() { }
    public virtual List<StageItem> GetStageList() => mStageList;
    public virtual void DoMission(string itemId, string missionId) { }
    public virtual void Withdraw(string itemId, int grade) { }

    /// <summary>The current stage; before the first ladder arrives, one empty stage that stays the same object.</summary>
    public StageItem GetCurrentStage() => mCurrentStage ??= new StageItem();

    /// <summary>
    /// The stages of a stage list text, or null when the text is no ladder: a field count that is not a multiple of
    /// nine, or a number field that does not parse (the empty text is one empty field, so it is rejected too).
    /// </summary>
    public static List<StageItem>? ParseStageItemString(string? stageListStr)
    {
        string[] pieces = (stageListStr ?? "").Split(FieldSeparator);
        if (pieces.Length % FieldsPerStage != 0) return null;
        var list = new List<StageItem>(pieces.Length / FieldsPerStage);
        for (int k = 0; k < pieces.Length; k += FieldsPerStage)
        {
            if (!Int(pieces[k], out int sequence) || !Int(pieces[k + 4], out int precondition) || !Int(pieces[k + 5], out int target)
                || !double.TryParse(pieces[k + 7], NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double percent)
                || !Int(pieces[k + 8], out int status))
                return null;
            list.Add(new StageItem
            {
                mSequence = sequence,
                mId = pieces[k + 1],
                mName = pieces[k + 2],
                mWithdrawType = pieces[k + 3],
                mPreCondition = precondition,
                mTargetDegree = target,
                mDetail = pieces[k + 6],
                mPercent = percent,
                mWithdrawStatus = status,
            });
        }
        return list;
    }

    static bool Int(string text, out int value) => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>The first open stage becomes current; when all are withdrawn, the last one. An empty list changes nothing.</summary>
    public void SetCurrentStage(List<StageItem> stageList)
    {
        if (stageList.Count == 0) return;
        mCurrentStage = stageList.Find(s => s.mWithdrawStatus == 0) ?? stageList[^1];
    }

    /// <summary>The service's new ladder. A text that is no ladder is refused whole: the old ladder stays.</summary>
    public void callback_updateStageList(string stageList)
    {
        List<StageItem>? parsed = ParseStageItemString(stageList);
        if (parsed is null)
        {
            Debug.LogWarning("The cash-reward ladder from the service could not be read; the previous one stays.");
            return;
        }
        mStageList = parsed;
        SetCurrentStage(mStageList);
        onStageUpdated?.Invoke();
    }
}

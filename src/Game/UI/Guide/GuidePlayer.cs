/*
 * Highlights a registered control by its id: PlayGuide looks the id up and hands the control to
 * the child GuideMask, and the other guide calls pass straight to that mask, doing nothing when
 * Awake found none.
 */
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;

namespace Hivefront.Game.UI;

/// <summary>The tutorial's front: a registry of controls a step can highlight, and the mask that highlights them.</summary>
public sealed class GuidePlayer : MonoBehaviour
{
    static readonly WorldLocal<GuidePlayer?> s_instance = new();
    public static GuidePlayer? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>
    /// Ids are case-sensitive, and an entry stays after its control is destroyed.
    /// </summary>
    public readonly Dictionary<string, RectTransform> guideTargetDict = new(StringComparer.Ordinal);
    public GuideMask? _guideMask;

    protected override void Awake()
    {
        Instance = this;
        // Inactive children count too, since a closed mask is a switched-off object.
        _guideMask = GetComponentInChildren<GuideMask>(includeInactive: true);
        _guideMask?.Init();
    }

    protected override void OnDestroy()
    {
        // A newer player that has taken the slot keeps it.
        if (Instance == this) Instance = null;
    }

    /// <summary>The first registration of an id wins.</summary>
    public void RegisterGuideTarget(string id, RectTransform targetTrans) => guideTargetDict.TryAdd(id, targetTrans);
    /// <summary>
    /// Needed before an id can point to another control.
    /// </summary>
    public void RemoveGuideTarget(string id) => guideTargetDict.Remove(id);
    public void ClearGuideTargetDict() => guideTargetDict.Clear();

    public void PlayGuide(string id)
    {
        // An unknown id or destroyed control leaves the mask as it was.
        if (guideTargetDict.TryGetValue(id, out RectTransform? target) && Exists(target)) _guideMask?.Play(target);
    }

    public void SetRectangle() => _guideMask?.SetRectangle();
    public void SetCircle() => _guideMask?.SetCircle();
    public void CancelGuide() => _guideMask?.Close();
    /// <summary>
    /// Close forgot the followed control, so the reopened hole stays put until the next PlayGuide.
    /// </summary>
    public void ResumeGuide() => _guideMask?.Open();
    public void BlockClick() => _guideMask?.Stay();
    public void SetTips(string? content) => _guideMask?.SetTips(content);
    public void SetTipsY(float y) => _guideMask?.SetTipsY(y);
    public void ShowTips(bool show) => _guideMask?.Tips?.GameObject.SetActive(show);
}

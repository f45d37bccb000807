using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Platform;

/// <summary>The phone's cash-reward client: every request goes to the native bridge class, which answers with a new ladder.</summary>
public class PrizmoAndriodImp : PrizmoBase
{
    public const string BridgeClassName = "com.zentrova.PrizmoBridge";

    IJavaClass? _bridge;

    protected override void Awake()
    {
        _bridge = NativeLayer.Current?.GetJavaClass(BridgeClassName);
        SyncList();
    }

    public override void Init() { }
    public override void SyncList() => _bridge?.CallStatic("SyncList");
    public override void DoMission(string itemId, string missionId) => _bridge?.CallStatic("DoMission", itemId, missionId);
    public override void Withdraw(string itemId, int grade) => _bridge?.CallStatic("Withdraw", itemId, (object)grade);
}

/// <summary>
/// The cash-reward client's singleton, kept across scenes on "__Prizmo__". Where the native bridge class exists it is
/// the phone client; where it does not (the desktop) the first access makes the desk client with its canned ladders.
/// </summary>
public class Prizmo : PrizmoAndriodImp
{
    static readonly WorldLocal<PrizmoBase?> s_instance = new();

    public static PrizmoBase Instance
    {
        get
        {
            if (s_instance.Value is { } current && Exists(current)) return current;
            var go = new GameObject(ObjectName);
            if (NativeLayer.Current?.GetJavaClass(BridgeClassName) is not null) return go.AddComponent<Prizmo>();
            PrizmoEditorImp desk = go.AddComponent<PrizmoEditorImp>();
            Adopt(desk);
            return desk;
        }
    }

    protected override void Awake()
    {
        Adopt(this);
        base.Awake();
    }

    static void Adopt(PrizmoBase client)
    {
        s_instance.Value = client;
        client.GameObject.Name = ObjectName;
        DontDestroyOnLoad(client.GameObject);
    }
}

/// <summary>The desk client: answers every request with one of three canned ladders, as the service would.</summary>
public class PrizmoEditorImp : PrizmoBase
{
    public override void Init() { }

    /// <summary>Canned ladder A, set without raising the update (this is the start-up's own list).</summary>
    public override void SyncList()
    {
        mStageList = ParseStageItemString(CannedList('A'))!;
        SetCurrentStage(mStageList);
    }

    public override void DoMission(string itemId, string missionId)
    {
        Debug.Log("DoMission:itemId:" + itemId + "missionId:" + missionId);
        callback_updateStageList(CannedList('B'));
    }

    public override void Withdraw(string itemId, int grade)
    {
        Debug.Log("Withdraw:itemId:" + itemId + "grade:" + grade);
        callback_updateStageList(CannedList('C'));
    }

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    static readonly ImmutableArray<int> Targets = [0, 5, 15, 25, 40, 60, 80, 120, 160, 200];

    /// <summary>
    /// Ten stages; A, B and C differ only in the first two: A has stage 1 withdrawn and stage 2 at 52.01 %, B has
    /// stage 1 full but open, C has stage 1 withdrawn and stage 2 at 0.
    /// </summary>
    public static string CannedList(char which)
    {
        var sb = new StringBuilder();
        for (int i = 1; i <= 10; i++)
        {
            string name = i switch { 1 => "新人红包", <= 3 => "0.3元红包", <= 6 => "0.5元红包", _ => "1元红包" };
            (string percent, int status) = (which, i) switch
            {
                ('B', 1) => ("100.0", 0),
                (_, 1) => ("100.0", 100),
                ('A', 2) => ("52.01", 0),
                (_, 2) => ("0", 0),
                _ => ("0.0", 0),
            };
            string[] fields =
            [
                i.ToString(Inv), (1611137963 + i).ToString(Inv),
                name, "extreme_wx", i == 1 ? "0" : "1", Targets[i - 1].ToString(Inv),
                "{}", percent, status.ToString(Inv),
            ];
            if (sb.Length > 0) sb.Append(FieldSeparator);
            sb.Append(string.Join(FieldSeparator, fields));
        }
        return sb.ToString();
    }
}

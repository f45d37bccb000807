using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Input;
using Hivefront.Engine.UI;
using Hivefront.Game.Content.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>One row of a menu: a name, an optional value, what Enter or a click does, and what Left and Right do.</summary>
public sealed class MenuItem
{
    public MenuItem(string labelId, Action? activate = null, Func<string>? value = null, Action<int>? adjust = null)
    {
        Label = () => GameUtils.GetLocalizeString(labelId);
        Id = labelId;
        Activate = activate;
        Value = value;
        Adjust = adjust;
    }

    /// <summary>The label's text id, by which tests and scripts find a row.</summary>
    public string Id { get; }
    public Func<string> Label { get; set; }
    public Func<string>? Value { get; }
    public Action? Activate { get; }
    /// <summary>Left (-1) or Right (+1); a click or Enter on a row without its own action steps it forward.</summary>
    public Action<int>? Adjust { get; }
}

/// <summary>
/// A menu over everything: a title, rows of choices, and a line for notices. Up and Down (or the mouse) choose a
/// row, Enter or a click takes it, Left and Right change a value, Escape goes back. A menu opened from another
/// hides it and shows it again when closed. Texts are read again after every choice, so a new language shows at once.
/// </summary>
public sealed class MenuUI : MonoBehaviour
{
    public const string CanvasName = "MenuCanvas";
    /// <summary>Over the interface and the tutorial, under the advert break.</summary>
    public const int CanvasOrder = 20;
    public const string RowName = "Row", TitleName = "Title", StatusName = "Status";
    public const float RowHeight = 54f, RowGap = 7f;

    static readonly Color RowColor = Color.FromBytes(34, 46, 70, 240);
    static readonly Color RowChosen = Color.FromBytes(40, 110, 220, 250);

    readonly List<MenuItem> _items = new();
    readonly List<(GameObject Row, Text Label, Text? Value)> _rows = new();
    Text? _title, _status;
    Func<string> _titleText = () => "";
    MenuUI? _under;
    bool _closed;
    Vector2 _lastMouse;

    /// <summary>Escape: the owner's way back (close, resume…); without one Escape closes the menu.</summary>
    public Action? onBack;
    /// <summary>While set, the next key pressed goes here instead of moving through the menu (key rebinding).</summary>
    public Action<KeyCode>? capture;
    public int Selected { get; private set; }
    public IReadOnlyList<MenuItem> Items => _items;
    public string Status => _status?.Content ?? "";
    public string Title => _title?.Content ?? "";

    /// <summary>The menu on top (the one taking keys), or null.</summary>
    public static MenuUI? Top
    {
        get
        {
            MenuUI? top = null;
            foreach (MenuUI m in FindObjectsOfType<MenuUI>())
                if (!m._closed && m.GameObject.ActiveInHierarchy) top = m;
            return top;
        }
    }

    public static bool AnyOpen => Top is not null;

    // The frame a menu last closed: the key that closed it must not open another in the same frame.
    static readonly WorldLocal<int> s_closedFrame = new(static () => -1);

    /// <summary>A menu takes the keys this frame (one is open, or one closed in this frame).</summary>
    public static bool Busy => AnyOpen || s_closedFrame.Value == Time.FrameCount;

    /// <summary>Opens a menu; with <paramref name="under"/> that menu is hidden until this one closes.</summary>
    public static MenuUI Open(string titleId, IEnumerable<MenuItem> items, MenuUI? under = null, float width = 980f)
    {
        GameObject canvas = GameObject.Find(CanvasName) ?? CanvasFactory.Create(CanvasName, CanvasOrder).GameObject;
        var root = new GameObject("Menu", canvas.Transform, isUi: true);
        MenuUI menu = root.AddComponent<MenuUI>();
        menu._titleText = () => GameUtils.GetLocalizeString(titleId);
        menu._items.AddRange(items);
        menu._under = under;
        menu.Build(width);
        under?.GameObject.SetActive(false);
        return menu;
    }

    void Build(float width)
    {
        _lastMouse = Input.MousePosition;
        RectTransform rt = UiBuild.Screen(GameObject);
        float listHeight = _items.Count * (RowHeight + RowGap) - RowGap;
        float height = listHeight + 220f;
        Image panel = UiBuild.Box("Panel", rt, new Vector2(width, height), Vector2.Zero, UiBuild.Panel);
        UiBuild.TopBar(panel.Transform, new Vector2(width, height), UiBuild.Cyan);
        _title = UiBuild.Label(TitleName, panel.Transform, new Vector2(width - 80f, 90f), new Vector2(0f, height / 2f - 75f), "", 54, bold: true);
        UiBuild.Outline(_title, 3f);
        float top = height / 2f - 135f - RowHeight / 2f;
        for (int i = 0; i < _items.Count; i++)
        {
            MenuItem item = _items[i];
            Image face = UiBuild.Box(RowName + i, panel.Transform, new Vector2(width - 100f, RowHeight), new Vector2(0f, top - i * (RowHeight + RowGap)), RowColor, raycast: true);
            bool hasValue = item.Value is not null;
            Text label = UiBuild.Label("Label", face.Transform, new Vector2(hasValue ? (width - 140f) * 0.5f : width - 140f, RowHeight),
                new Vector2(hasValue ? -(width - 140f) * 0.25f : 0f, 0f), "", 32, align: hasValue ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, bold: !hasValue);
            Text? value = hasValue
                ? UiBuild.Label("Value", face.Transform, new Vector2((width - 140f) * 0.5f, RowHeight), new Vector2((width - 140f) * 0.25f, 0f), "", 32, UiBuild.Gold, TextAnchor.MiddleRight, bold: true)
                : null;
            int index = i;
            CustomButton button = face.GameObject.AddComponent<CustomButton>();
            button.onClick += () => Choose(index);
            _rows.Add((face.GameObject, label, value));
        }
        _status = UiBuild.Label(StatusName, panel.Transform, new Vector2(width - 80f, 50f), new Vector2(0f, -height / 2f + 42f), "", 28, UiBuild.SoftText);
        Refresh();
    }

    /// <summary>Reads every text again and marks the chosen row.</summary>
    public void Refresh()
    {
        if (_title is not null) _title.Content = _titleText();
        for (int i = 0; i < _rows.Count; i++)
        {
            (GameObject row, Text label, Text? value) = _rows[i];
            label.Content = _items[i].Label();
            if (value is not null) value.Content = _items[i].Value!();
            if (row.GetComponent<Image>() is { } face) face.Color = i == Selected ? RowChosen : RowColor;
        }
    }

    public void SetStatus(string text)
    {
        if (_status is not null) _status.Content = text;
    }

    public void Select(int index)
    {
        if (_items.Count == 0) return;
        Selected = ((index % _items.Count) + _items.Count) % _items.Count;
        Refresh();
    }

    /// <summary>The row's action, as Enter or a click.</summary>
    public void Choose(int index)
    {
        if (_closed || index < 0 || index >= _items.Count) return;
        Selected = index;
        MenuItem item = _items[index];
        if (item.Activate is not null) item.Activate();
        else item.Adjust?.Invoke(1);
        if (!_closed) Refresh();
    }

    public void Adjust(int direction)
    {
        if (_closed || _items.Count == 0) return;
        _items[Selected].Adjust?.Invoke(direction);
        if (!_closed) Refresh();
    }

    /// <summary>Escape: the owner's way back, else closing.</summary>
    public void Back()
    {
        if (_closed) return;
        if (onBack is not null) onBack();
        else Close();
    }

    /// <summary>Removes the menu and shows the one it was opened from.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        s_closedFrame.Value = Time.FrameCount;
        if (_under is not null && Exists(_under))
        {
            _under.GameObject.SetActive(true);
            _under.Refresh();
        }
        Destroy(GameObject);
    }

    /// <summary>Closes this menu and every menu under it.</summary>
    public void CloseAll()
    {
        MenuUI? under = _under;
        _under = null;
        Close();
        if (under is not null && Exists(under)) under.CloseAll();
    }

    public int IndexOf(string labelId) => _items.FindIndex(i => i.Id == labelId);

    protected override void Update()
    {
        if (_closed) return;
        if (capture is not null)
        {
            for (KeyCode k = KeyCode.Backspace; k < KeyCode.Mouse0; k++)
            {
                if (!Input.GetKeyDown(k)) continue;
                Action<KeyCode> take = capture;
                capture = null;
                take(k);
                Refresh();
                break;
            }
            return;
        }
        // The mouse chooses the row it moves onto; a pointer resting where a menu opens chooses nothing.
        Vector2 mouse = Input.MousePosition;
        if (mouse != _lastMouse)
        {
            for (int i = 0; i < _rows.Count; i++)
                if (i != Selected && _rows[i].Row.GetComponent<CustomButton>() is { IsHovered: true }) Select(i);
        }
        _lastMouse = mouse;
        if (Input.GetKeyDown(KeyCode.UpArrow)) Select(Selected - 1);
        else if (Input.GetKeyDown(KeyCode.DownArrow)) Select(Selected + 1);
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) Adjust(-1);
        else if (Input.GetKeyDown(KeyCode.RightArrow)) Adjust(1);
        else if (Input.GetKeyDown(KeyCode.Return)) Choose(Selected);
        else if (Input.GetKeyDown(KeyCode.Escape)) Back();
    }
}

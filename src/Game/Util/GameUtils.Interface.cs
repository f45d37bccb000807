using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;

namespace Hivefront.Game.Util;

public static partial class GameUtils
{
    /// <summary>The sprite resource at "UI/Textures/" + <paramref name="name"/>.</summary>
    public static Sprite? GetResourcesSprite(string name) => Resources.Load<Sprite>("UI/Textures/" + name);

    /// <summary>
    /// Every text of the subtree (inactive ones too) whose object is named after a text id ("@4072") shows that
    /// text in the player's language, "/n" read as a line break; a missing id is reported and the text kept.
    /// </summary>
    public static void AutoSetLabel(GameObject go)
    {
        foreach (Text text in go.GetComponentsInChildren<Text>(includeInactive: true))
        {
            string key = text.GameObject.Name;
            if (!key.StartsWith('@')) continue;
            if (Config.LocalizationTemplate.Tem(key) is null)
            {
                Debug.LogWarning("The String Key " + key + " is missing");
                continue;
            }
            text.Content = GetLocalizeString(key).Replace("/n", "\n");
        }
    }

    /// <summary>Kept for screens that call it: sprites are not localized.</summary>
    public static void SetLocalizSprite(Image sp) { }

    /// <summary>
    /// The local point of <paramref name="rect"/> over which the world point <paramref name="pos"/> appears: its
    /// main-camera screen point seen through the interface camera "CameraRoot/UICamera".
    /// </summary>
    public static Vector2 WorldPositionToLocalPointInRectangle(RectTransform rect, Vector3 pos)
    {
        Camera? main = Camera.Main;
        Vector3 screen = main is null ? pos : main.WorldToScreenPoint(pos);
        Camera? ui = GameObject.Find("CameraRoot")?.Transform.Find("UICamera")?.GameObject.GetComponent<Camera>();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(screen.X, screen.Y), ui, out Vector2 local);
        return local;
    }
}

using Hivefront.Engine.Core;
using Hivefront.Engine.Storage;
using Hivefront.Engine.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.Platform;

// Picture sharing, the local notification plan and the save version.
public abstract partial class TavikApplication
{
    public const string ShareFileName = "temp_sharedImage.png";
    public const string SaveVersionKey = "SaveVersion";

    /// <summary>Alternative notification texts within one argument are separated by this.</summary>
    public const string TextSeparator = "|||";

    /// <summary>The picture handed to the share operations, in the data folder; every picture share replaces it.</summary>
    public static string ShareFilePath => Path.Combine(Application.PersistentDataPath, ShareFileName);

    // ----- sharing -----

    public void Share(string imagePath) => Share(null, imagePath);

    public void Share(Texture2D image) => Share(null, image);

    public void Share(string? text, Texture2D image)
    {
        if (WriteShareFile(image) is string path) Share(text, path);
    }

    public void FBShareImage(string hashTag, Texture2D image, ED_Void_S? shareCallback)
    {
        if (WriteShareFile(image) is string path) FBShareImage(hashTag, path, shareCallback);
    }

    // A picture that cannot be written is not shared: handing on the path would share an older picture.
    static string? WriteShareFile(Texture2D? image)
    {
        string path = ShareFilePath;
        try
        {
            if (GameUtils.SaveTexture(image, path)) return path;
            Debug.LogWarning("Nothing to share: there is no picture.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The picture to share could not be written to '{path}': {e.Message}");
        }
        return null;
    }

    // ----- local notifications -----

    /// <summary>
    /// Plans the return reminders from the local time now: one for the next day, three at 12:15 and three at 18:15
    /// on the days after. Each argument holds alternative texts separated by "|||"; every reminder draws one.
    /// </summary>
    public void AddCommonLocalNotifications(string morrowMsg, string day357Msg, string day468Msg)
        => AddCommonLocalNotifications(morrowMsg, day357Msg, day468Msg, DateTime.Now);

    public void AddCommonLocalNotifications(string morrowMsg, string day357Msg, string day468Msg, DateTime now)
    {
        foreach ((int which, float wait) in NotificationPlan(now))
        {
            string msg = which switch { 0 => morrowMsg, 1 => day357Msg, _ => day468Msg };
            AddLocalNotification(getRandomString(msg), wait);
        }
    }

    /// <summary>
    /// The seven reminders in the order they are added: (0 next-day, 1 noon, 2 evening text; wait in whole seconds).
    /// Before 06:00 the plan counts the night as still belonging to the day before.
    /// </summary>
    public static IEnumerable<(int Which, float WaitSecond)> NotificationPlan(DateTime now)
    {
        int h = now.Hour;
        if (h >= 6 && h <= 22)
        {
            yield return (0, 86400f);
        }
        else
        {
            DateTime target = now.Date.AddHours(22);
            if (h == 23) target = target.AddDays(1);
            yield return (0, WholeSeconds(now, target));
        }
        int early = h < 6 ? 1 : 0;
        foreach (int days in new[] { 2, 4, 6 })
            yield return (1, WholeSeconds(now, now.Date.AddDays(days - early).Add(new TimeSpan(12, 15, 0))));
        foreach (int days in new[] { 3, 5, 7 })
            yield return (2, WholeSeconds(now, now.Date.AddDays(days - early).Add(new TimeSpan(18, 15, 0))));
    }

    static float WholeSeconds(DateTime from, DateTime to) => (float)Math.Truncate((to - from).TotalSeconds);

    /// <summary>One of the "|||"-separated pieces of <paramref name="str"/>, each as likely (empty pieces count).</summary>
    public static string getRandomString(string str)
    {
        string[] pieces = (str ?? "").Split(TextSeparator);
        return pieces[GameRandom.Visual.Next(pieces.Length)];
    }

    // ----- save version -----

    public int GetLocalSaveVersion() => PlayerPrefs.GetInt(SaveVersionKey, 0);

    public void SetLocalSaveVersion(int version) => PlayerPrefs.SetInt(SaveVersionKey, version);

    public void AddLocalVersion() => SetLocalSaveVersion(GetLocalSaveVersion() + 1);
}

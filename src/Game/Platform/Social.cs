using Hivefront.Engine.Core;

namespace Hivefront.Game.Platform;

/// <summary>The platform's leaderboard and achievement service, as the facade uses it.</summary>
public interface ISocialPlatform
{
    bool IsSignedIn { get; }
    void Authenticate(Action<bool> done);
    void ReportScore(long score, string boardId, Action<bool> done);
    void ReportProgress(string achievementId, double progress, Action<bool> done);
    void ShowLeaderboardUI();
    void ShowAchievementsUI();
}

/// <summary>The social service in use. The desktop has none: the player is never signed in.</summary>
public static class Social
{
    static readonly WorldLocal<ISocialPlatform> s_active = new(static () => new OfflineSocial());

    public static ISocialPlatform Active
    {
        get => s_active.Value;
        set => s_active.Value = value;
    }

    /// <summary>No service to sign in to: sign-in fails, and nothing is ever reported or shown.</summary>
    sealed class OfflineSocial : ISocialPlatform
    {
        public bool IsSignedIn => false;
        public void Authenticate(Action<bool> done) => done(false);
        public void ReportScore(long score, string boardId, Action<bool> done) => done(false);
        public void ReportProgress(string achievementId, double progress, Action<bool> done) => done(false);
        public void ShowLeaderboardUI() { }
        public void ShowAchievementsUI() { }
    }
}

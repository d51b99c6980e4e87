using Pista.Engine.Core;

namespace Pista.Game.Shell;

/// <summary>The pattern the start scene's singletons share: the first instance keeps the static field and survives
/// scene loads; a later copy (the start scene loaded again) destroys its own object.</summary>
internal static class LongLived
{
    /// <returns>True when <paramref name="self"/> is (now) the live instance.</returns>
    public static bool Claim<T>(ref T? field, T self) where T : Component
    {
        // An instance left over from an engine that has gone (a test run) or a destroyed object does not count.
        if (field is null || field.IsDestroyed || field.GameObject.IsDestroyed || field.GameObject.Engine != self.GameObject.Engine)
        {
            field = self;
            self.Engine.DontDestroyOnLoad(self.GameObject);
            return true;
        }
        if (!ReferenceEquals(field, self))
        {
            self.Destroy(self.GameObject);
            return false;
        }
        return true;
    }
}

/*
 * Turns the game's stored settings into one immutable value for a race: Of asks the engine for
 * GameSettings, reads four rows by key and falls back to Default when the service or a row is
 * absent.
 */
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Platform;
using Pista.Game.Ai;
using Pista.Game.Common;

namespace Pista.Content.Scenes.Levels;

/// <summary>The race's settings as one level reads them; the defaults when the engine's settings lack the game's rows.</summary>
public sealed record RaceSettings(string TiltSteering, bool OnScreenControls, bool SpeedInKmh, AiDifficulty Difficulty)
{
    public static readonly RaceSettings Default = new("", true, false, AiDifficulty.Normal);

    public static RaceSettings Of(GameEngine engine)
    {
        var settings = engine.GetService<GameSettings>();
        if (settings is null)
            return Default;
        try
        {
            // All or nothing: when one row throws, the values already read are dropped too, so a
            // race does not mix stored settings with defaults.
            return new RaceSettings(settings.Get(GameSettingRows.TiltSteering), settings.Get(GameSettingRows.OnScreenControls),
                settings.Get(GameSettingRows.SpeedInKmh), settings.Get(GameSettingRows.Difficulty));
        }
        catch (KeyNotFoundException e)
        {
            engine.Logger.LogWarning("The race settings were not loaded ({Reason}); the race uses their defaults", e.Message);
            return Default;
        }
    }
}

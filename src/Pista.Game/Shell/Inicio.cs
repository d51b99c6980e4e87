using Pista.Engine.Core;
using Pista.Game.Common;

namespace Pista.Game.Shell;

/// <summary>Sends the player on to the menu on its first frame.</summary>
public sealed class Inicio : Component
{
    protected override void Start() => Engine.Scenes.Load(SceneNames.Menucarrera);
}

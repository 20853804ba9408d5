using System.Runtime.CompilerServices;
using ShootingRange.Game;

namespace ShootingRange.Tests.Support;

/// <summary>The game's meshes, sounds and adverts are the platform's before any test asks for one, as at the game's start.</summary>
internal static class GameContentSetup
{
    [ModuleInitializer]
    internal static void Register() => GameContent.Register();
}

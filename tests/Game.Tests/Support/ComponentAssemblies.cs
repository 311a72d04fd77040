using System.Runtime.CompilerServices;
using Railshot.Platform.Content;

namespace Railshot.Game.Tests.Support;

internal static class ComponentAssemblies
{
    // The test run is the host here: it hands the content loader the game's components, as the app does.
    [ModuleInitializer]
    internal static void Register() => ContentTypes.UseComponentAssemblies(typeof(GameManager).Assembly);
}

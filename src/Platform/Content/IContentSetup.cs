namespace Railshot.Platform.Content;

/// <summary>
/// Work to do on every engine before its content is compiled: typically registering asset resolvers,
/// so scenes checked in a throwaway engine see the same asset names as the game. Found like contracts.
/// </summary>
internal interface IContentSetup
{
    void Setup(Engine engine);
}

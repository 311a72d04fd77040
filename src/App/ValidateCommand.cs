using Railshot.Platform.Content;
using Railshot.Platform.Core;

namespace Railshot.App;

/// <summary>`railshot validate`: checks the content and prints one line per problem.</summary>
public static class ValidateCommand
{
    public static int Run(TextWriter stdout)
    {
        var dir = ContentRoot.Find();
        if (dir is null)
        {
            stdout.WriteLine($"content: -: -: no content folder (with a build.json) found from {Directory.GetCurrentDirectory()}");
            return 1;
        }
        return ContentValidator.Run(new FolderContent(dir), stdout);
    }
}

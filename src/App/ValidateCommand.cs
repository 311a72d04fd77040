namespace Railshot.App;

/// <summary>`railshot validate`: checks the content and prints one line per problem.</summary>
public static class ValidateCommand
{
    public static int Run(TextWriter stdout)
    {
        stdout.WriteLine("validate: no content checks yet");
        return 0;
    }
}

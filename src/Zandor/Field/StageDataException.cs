namespace Zandor;

/// <summary>A stage file that is missing or does not describe a playable stage; the message names the file and the problem.</summary>
public sealed class StageDataException : Exception
{
    public StageDataException(string fileName, string problem, Exception? inner = null)
        : base($"Stage file \"{fileName}\": {problem}", inner)
    {
        FileName = fileName;
        Problem = problem;
    }

    /// <summary>The file, relative to the stages folder.</summary>
    public string FileName { get; }

    public string Problem { get; }
}

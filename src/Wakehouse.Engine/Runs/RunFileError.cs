namespace Wakehouse.Engine.Runs;

/// <summary>Why a run file was refused.</summary>
public enum RunFileError
{
    /// <summary>Not a run file at all: the first bytes are not the run mark.</summary>
    NotARun,

    /// <summary>A run file of a format version this game does not read.</summary>
    OtherFormatVersion,

    /// <summary>Shorter than its own lengths say: cut off while written or sent.</summary>
    Truncated,

    /// <summary>Its contents do not match their checksum, or do not decode.</summary>
    Damaged,

    /// <summary>Larger than any run the game would write.</summary>
    TooLarge,
}

/// <summary>A run file that cannot be read, with the reason as a code and as a sentence.</summary>
public sealed class RunFileException(RunFileError error, string message) : Exception(message)
{
    public RunFileError Error { get; } = error;
}

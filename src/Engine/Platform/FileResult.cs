namespace Tarvo.Engine;

/// <summary>What kept a file from being used, as a value callers decide on (which message a player
/// sees, whether a start-up stops) rather than text they would have to take apart.</summary>
public enum FileProblem
{
    /// <summary>There is no such file, or it could not be fetched at all.</summary>
    Missing,

    /// <summary>The file holds no bytes.</summary>
    Empty,

    /// <summary>An encrypted file whose length is not a whole number of cipher blocks.</summary>
    NotWholeBlocks,

    /// <summary>Whole cipher blocks that the configured key does not decrypt.</summary>
    WrongKey,

    /// <summary>Bytes that are not UTF-8 text.</summary>
    NotText,

    /// <summary>Text that is not the JSON (or not the JSON value) the file must hold.</summary>
    NotJson,

    /// <summary>Content of the wrong kind: an archive or asset that does not unpack, a name it lacks.</summary>
    Damaged,

    /// <summary>A whole file that another version of the game made (another format, another build),
    /// which this one does not take.</summary>
    OtherVersion,

    /// <summary>The system refused to read or write it (denied, full, not a regular file).</summary>
    IoError,
}

/// <summary>Why a file could not be used: the file as it is named to a player or developer, what was
/// wrong, and the words that say so in messages (<see cref="Why"/>, never anything of a key).</summary>
public sealed record FileFault(string File, FileProblem Problem, string Why)
{
    /// <summary>The system's failure behind an <see cref="FileProblem.IoError"/>, for telling one lasting
    /// cause from another (a denied folder, a full disk); none for faults of the content.</summary>
    public Exception? Error { get; init; }

    /// <summary>The same fault named by another file name (the archive a player finds rather than the
    /// asset path it holds).</summary>
    public FileFault For(string file) => this with { File = file };
}

/// <summary>A file's content (<see cref="Value"/>) or why there is none (<see cref="Fault"/>): the one
/// result every read and write of the game's files gives.</summary>
public readonly struct FileResult<T>
{
    private FileResult(T? value, FileFault? fault)
    {
        Value = value;
        Fault = fault;
    }

    /// <summary>The content; meaningful only when <see cref="Ok"/>.</summary>
    public T? Value { get; }

    /// <summary>Why the file could not be used; none when <see cref="Ok"/>.</summary>
    public FileFault? Fault { get; }

    public bool Ok => Fault is null;

    public static FileResult<T> Found(T value) => new(value, null);

    public static FileResult<T> Failed(FileFault fault) => new(default, fault ?? throw new ArgumentNullException(nameof(fault)));

    public static FileResult<T> Failed(string file, FileProblem problem, string why) => new(default, new FileFault(file, problem, why));

    public static implicit operator FileResult<T>(FileFault fault) => Failed(fault);
}

namespace Tamsyrn.Engine.Storage;

/// <summary>Why the saved state cannot be written just now, in words for the player.</summary>
/// <param name="Reason">What is wrong, such as "the disk is full".</param>
/// <param name="Folder">The folder the saved state lives in.</param>
/// <param name="Unsaved">How many values wait, kept in memory, to be written.</param>
public sealed record SaveProblem(string Reason, string Folder, int Unsaved)
{
    /// <summary>The lasting notice shown while saving fails.</summary>
    public string Notice => $"Progress cannot be saved: {Reason} — {Folder}";
}

/// <summary>
/// A store whose writes can fail (a full disk, a folder made read-only). While they fail, values stay readable
/// from memory and are written as soon as the store can; <see cref="Problem"/> says what is wrong meanwhile.
/// </summary>
public interface ISaveStatus
{
    /// <summary>Null while every value is saved; otherwise why some are not yet. Safe to read from any thread.</summary>
    SaveProblem? Problem { get; }
}

namespace Halvora.Engine.Storage;

/// <summary>Where the storage code reports problems with files on disk (damaged, unreadable, unwritable).</summary>
public interface IStorageLog
{
    void Warning(string message);

    void Error(string message);
}

using System.Runtime.InteropServices;

namespace Tamsyrn.Desktop.Cli;

/// <summary>What a path names on disk, following links: nothing, a regular file, a folder, or something else.</summary>
internal enum FileKindValue
{
    Missing,
    Regular,
    Folder,
    Device,
    Fifo,
    Socket,
    Other,
}

/// <summary>Asks the system what a path is (the runtime's file API cannot tell a device or a FIFO from a file).</summary>
internal static unsafe partial class FileKind
{
    private const uint TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, Folder = 0x4000, BlockDevice = 0x6000, Regular = 0x8000, Socket = 0xC000;

    public static FileKindValue Of(string path)
    {
        // st_mode sits after st_dev, st_ino and (on x64) st_nlink
        var offset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        };
        if (offset < 0) return Fallback(path);
        var buffer = stackalloc byte[256];
        if (stat(path, buffer) != 0) return File.Exists(path) || Directory.Exists(path) ? FileKindValue.Other : FileKindValue.Missing;
        return (*(uint*)(buffer + offset) & TypeMask) switch
        {
            Regular => FileKindValue.Regular,
            Folder => FileKindValue.Folder,
            CharDevice or BlockDevice => FileKindValue.Device,
            Fifo => FileKindValue.Fifo,
            Socket => FileKindValue.Socket,
            _ => FileKindValue.Other,
        };
    }

    public static string Describe(FileKindValue kind) => kind switch
    {
        FileKindValue.Folder => "a folder",
        FileKindValue.Device => "a device",
        FileKindValue.Fifo => "a FIFO",
        FileKindValue.Socket => "a socket",
        FileKindValue.Missing => "missing",
        FileKindValue.Regular => "a regular file",
        _ => "not a regular file",
    };

    private static FileKindValue Fallback(string path) =>
        Directory.Exists(path) ? FileKindValue.Folder : File.Exists(path) ? FileKindValue.Regular : FileKindValue.Missing;

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int stat(string path, byte* buffer);
}

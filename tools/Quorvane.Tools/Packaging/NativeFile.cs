using System.Buffers.Binary;

namespace Quorvane.Tools.Packaging;

public enum NativeArchitecture { X64, Arm64 }

/// <summary>Reads enough of an executable or library's header to tell which system and processor it is for.</summary>
public static class NativeFile
{
    /// <summary>"ELF x64", "PE x64", "Mach-O arm64"..., or null when the bytes are none of these.</summary>
    public static (PackageKind system, NativeArchitecture? arch)? Identify(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 20 && head[0] == 0x7F && head[1] == 'E' && head[2] == 'L' && head[3] == 'F')
        {
            ushort machine = BinaryPrimitives.ReadUInt16LittleEndian(head[18..]);
            return (PackageKind.Linux, machine switch { 0x3E => NativeArchitecture.X64, 0xB7 => NativeArchitecture.Arm64, _ => null });
        }
        if (head.Length >= 0x40 && head[0] == 'M' && head[1] == 'Z')
        {
            int pe = BinaryPrimitives.ReadInt32LittleEndian(head[0x3C..]);
            if (pe < 0 || pe + 6 > head.Length || head[pe] != 'P' || head[pe + 1] != 'E') return (PackageKind.Windows, null);
            ushort machine = BinaryPrimitives.ReadUInt16LittleEndian(head[(pe + 4)..]);
            return (PackageKind.Windows, machine switch { 0x8664 => NativeArchitecture.X64, 0xAA64 => NativeArchitecture.Arm64, _ => null });
        }
        if (head.Length >= 8 && BinaryPrimitives.ReadUInt32LittleEndian(head) == 0xFEEDFACF)
        {
            uint cpu = BinaryPrimitives.ReadUInt32LittleEndian(head[4..]);
            return (PackageKind.MacOS, cpu switch { 0x01000007 => NativeArchitecture.X64, 0x0100000C => NativeArchitecture.Arm64, _ => null });
        }
        return null;
    }

    /// <summary>Whether the bytes are machine code for the target's system and processor.</summary>
    public static bool IsFor(ReadOnlySpan<byte> head, PackageTarget target) =>
        Identify(head) is { } found && found.system == target.Kind && found.arch == target.Architecture;

    public static string Describe(ReadOnlySpan<byte> head) => Identify(head) switch
    {
        null => "not an executable",
        var (system, arch) => $"{system} {(arch?.ToString().ToLowerInvariant() ?? "for another processor")}",
    };
}

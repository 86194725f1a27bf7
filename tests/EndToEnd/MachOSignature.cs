using System.Buffers.Binary;
using System.Security.Cryptography;

namespace EndToEnd;

/// <summary>
/// Reads the code signature of a thin 64-bit Mach-O file as macOS checks it: the LC_CODE_SIGNATURE
/// command, its blob of blobs, and the code directory's page hashes against the file's bytes. Any
/// signature will do (ad hoc, by the linker, or a developer's); what matters is that one is there
/// and matches the code.
/// </summary>
internal static class MachOSignature
{
    private const uint Magic64 = 0xFEED_FACF;
    private const uint CodeSignatureCommand = 0x1D;
    private const uint SuperBlobMagic = 0xFADE_0CC0;
    private const uint CodeDirectoryMagic = 0xFADE_0C02;

    public static bool IsMachO(string path)
    {
        var head = new byte[4];
        using var file = File.OpenRead(path);
        return file.Read(head) == 4 && BinaryPrimitives.ReadUInt32LittleEndian(head) == Magic64;
    }

    /// <returns>What is wrong with the file's signature, or null when it has a sound one.</returns>
    public static string? Problem(string path)
    {
        var data = File.ReadAllBytes(path);
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(16));
        var at = 32;
        for (var i = 0; i < commands; i++)
        {
            var command = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at));
            if (command == CodeSignatureCommand)
            {
                var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 8));
                var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 12));
                return offset + size > data.Length ? "its signature runs past the end of the file" : CheckBlobs(data, offset);
            }
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 4));
        }
        return "it has no code signature";
    }

    private static string? CheckBlobs(byte[] data, int offset)
    {
        if (BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset)) != SuperBlobMagic)
        {
            return "its signature is not a blob of blobs";
        }
        var count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset + 8));
        for (var i = 0; i < count; i++)
        {
            var type = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset + 12 + (8 * i)));
            var blob = offset + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset + 16 + (8 * i)));
            // Slot 0 is the code directory macOS checks the pages against.
            if (type == 0)
            {
                return BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(blob)) == CodeDirectoryMagic ? CheckPages(data, blob) : "slot 0 holds no code directory";
            }
        }
        return "its signature has no code directory";
    }

    private static string? CheckPages(byte[] data, int directory)
    {
        var hashOffset = directory + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(directory + 16));
        var slots = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(directory + 28));
        var codeLimit = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(directory + 32));
        var hashSize = data[directory + 36];
        var hashType = data[directory + 37];
        var pageSize = 1 << data[directory + 39];
        if (slots != (codeLimit + pageSize - 1) / pageSize)
        {
            return $"its code directory has {slots} page hashes for {codeLimit} bytes";
        }
        for (var page = 0; page < slots; page++)
        {
            var start = page * pageSize;
            var bytes = data.AsSpan(start, Math.Min(pageSize, codeLimit - start));
            byte[] hash = hashType switch
            {
                1 => SHA1.HashData(bytes),
                2 => SHA256.HashData(bytes),
                _ => [],
            };
            if (hash.Length != hashSize || !data.AsSpan(hashOffset + (page * hashSize), hashSize).SequenceEqual(hash))
            {
                return $"page {page} does not match its hash (hash type {hashType})";
            }
        }
        return null;
    }
}

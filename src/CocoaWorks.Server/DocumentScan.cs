using System.Buffers;
using System.Text.Json;
using System.Text.Unicode;
using CocoaWorks.SaveFormat;

namespace CocoaWorks.Server;

/// <summary>
/// One pass of a reader over a save document's UTF-8 bytes: the JSON is one well-formed object, its
/// strings and names are Unicode text, no object names a member twice, and the root's "__version__"
/// is read on the way. No document tree is built and the names seen are kept in rented buffers, so
/// checking a 50 KB save makes no garbage (the tree and its name sets were 80 KB a save).
/// </summary>
internal static class DocumentScan
{
    public enum Verdict { Ok, NotAnObject, NotText, BadVersion }

    private const int MaxDepth = 64;

    public static Verdict Scan(ReadOnlySpan<byte> utf8, out long version)
    {
        version = SaveDocument.NoVersion;
        var names = new NameSet();
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = MaxDepth });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return Verdict.NotAnObject;
            Span<int> containers = stackalloc int[MaxDepth + 2];
            var top = 0;
            var objects = 1;
            containers[0] = objects++;
            var text = true;
            // Outside strings JSON is ASCII: a document that is UTF-8 as a whole has no string that is not
            // (one quick pass instead of one per token); escapes are still undone and checked one by one.
            var allUtf8 = Utf8.IsValid(utf8);
            var versionOk = true;
            var atVersion = false;
            while (reader.Read())
            {
                if (atVersion)
                {
                    atVersion = false;
                    versionOk = TryReadVersion(ref reader, out var read);
                    version = read;
                }
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        containers[++top] = objects++;
                        break;
                    case JsonTokenType.StartArray:
                        containers[++top] = 0;
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        top--;
                        break;
                    case JsonTokenType.PropertyName:
                        if (!names.Add(containers[top], ref reader, utf8, allUtf8, ref text)) return Verdict.NotAnObject;
                        atVersion = top == 0 && reader.ValueTextEquals(SaveDocument.VersionKey);
                        break;
                    case JsonTokenType.String:
                        if (reader.ValueIsEscaped ? !names.TryUnescape(ref reader, out _) : !allUtf8 && !Utf8.IsValid(reader.ValueSpan)) text = false;
                        break;
                }
            }
            if (!text) return Verdict.NotText;
            return versionOk ? Verdict.Ok : Verdict.BadVersion;
        }
        catch (JsonException)
        {
            return Verdict.NotAnObject;
        }
        catch (InvalidOperationException)
        {
            // Comparing a name whose escapes are not text.
            return Verdict.NotText;
        }
        finally
        {
            names.Dispose();
        }
    }

    /// <summary>The version as <see cref="SaveVersion"/> reads it: plain digits, bare or quoted.</summary>
    private static bool TryReadVersion(ref Utf8JsonReader reader, out long version)
    {
        version = SaveDocument.NoVersion;
        int read;
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                // A JSON number that is a 32-bit counter has at most ten digits; its raw bytes are ASCII.
                var raw = reader.ValueSpan;
                if (raw.Length > 16) return false;
                Span<char> digits = stackalloc char[raw.Length];
                for (var i = 0; i < raw.Length; i++) digits[i] = (char)raw[i];
                if (!SaveVersion.TryParse(digits, out read)) return false;
                break;
            case JsonTokenType.String:
                string text;
                try { text = reader.GetString()!; }
                catch (InvalidOperationException) { return false; }
                if (!SaveVersion.TryParse(text, out read)) return false;
                break;
            default:
                return false;
        }
        version = read;
        return true;
    }

    /// <summary>
    /// The member names seen, per object: an open-addressed table of (object, hash, where the name is);
    /// the names stay where they lie in the document, or are copied into a rented buffer when they were
    /// escaped. The hash is seeded per process, so crafted names cannot pile up on one slot.
    /// </summary>
    private struct NameSet() : IDisposable
    {
        private Entry[] _entries = RentCleared(256);
        private int _count;
        private byte[] _copied = ArrayPool<byte>.Shared.Rent(256);
        private int _copiedLength;
        private byte[] _scratch = ArrayPool<byte>.Shared.Rent(256);

        // Object 0 marks a free slot: containers are numbered from 1, arrays are 0 and hold no names.
        private record struct Entry(int Object, int Hash, int Start, int Length, bool Copied);

        /// <summary>False when the object already has a member of this name; clears <paramref name="text"/> for a name that is not text.</summary>
        public bool Add(int obj, ref Utf8JsonReader reader, ReadOnlySpan<byte> document, bool allUtf8, ref bool text)
        {
            ReadOnlySpan<byte> name;
            int start;
            var copied = reader.ValueIsEscaped;
            if (!copied)
            {
                name = reader.ValueSpan;
                if (!allUtf8 && !Utf8.IsValid(name)) text = false;
                start = checked((int)reader.TokenStartIndex) + 1;
            }
            else
            {
                if (!TryUnescape(ref reader, out var undone))
                {
                    // Refused anyway; its spelling stands in for the name.
                    text = false;
                    undone = reader.ValueSpan;
                }
                if (_copied.Length - _copiedLength < undone.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent(Math.Max(_copied.Length * 2, _copiedLength + undone.Length));
                    _copied.AsSpan(0, _copiedLength).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(_copied);
                    _copied = larger;
                }
                start = _copiedLength;
                undone.CopyTo(_copied.AsSpan(start));
                _copiedLength += undone.Length;
                name = _copied.AsSpan(start, undone.Length);
            }
            if ((_count + 1) * 2 > _entries.Length) Grow();
            var nameHash = new HashCode();
            nameHash.AddBytes(name);
            var hash = HashCode.Combine(obj, nameHash.ToHashCode());
            var mask = _entries.Length - 1;
            for (var slot = hash & mask; ; slot = (slot + 1) & mask)
            {
                ref var entry = ref _entries[slot];
                if (entry.Object == 0)
                {
                    entry = new Entry(obj, hash, start, name.Length, copied);
                    _count++;
                    return true;
                }
                if (entry.Object == obj && entry.Hash == hash && NameOf(entry, document).SequenceEqual(name)) return false;
            }
        }

        /// <summary>The current token's text with its escapes undone, valid until the next call; false when it is not Unicode text.</summary>
        public bool TryUnescape(ref Utf8JsonReader reader, out ReadOnlySpan<byte> unescaped)
        {
            unescaped = default;
            // Escapes only ever shorten: the raw length bounds the text.
            if (_scratch.Length < reader.ValueSpan.Length)
            {
                ArrayPool<byte>.Shared.Return(_scratch);
                _scratch = ArrayPool<byte>.Shared.Rent(reader.ValueSpan.Length);
            }
            try
            {
                var length = reader.CopyString(_scratch);
                unescaped = _scratch.AsSpan(0, length);
                return Utf8.IsValid(unescaped);
            }
            catch (InvalidOperationException)
            {
                // A lone surrogate escape.
                return false;
            }
        }

        private readonly ReadOnlySpan<byte> NameOf(Entry entry, ReadOnlySpan<byte> document) =>
            entry.Copied ? _copied.AsSpan(entry.Start, entry.Length) : document.Slice(entry.Start, entry.Length);

        private static Entry[] RentCleared(int length)
        {
            // The shared pool hands out powers of two, which the slot mask needs.
            var entries = ArrayPool<Entry>.Shared.Rent(length);
            Array.Clear(entries);
            return entries;
        }

        private void Grow()
        {
            var old = _entries;
            _entries = RentCleared(old.Length * 2);
            var mask = _entries.Length - 1;
            foreach (var entry in old)
            {
                if (entry.Object == 0) continue;
                var slot = entry.Hash & mask;
                while (_entries[slot].Object != 0) slot = (slot + 1) & mask;
                _entries[slot] = entry;
            }
            ArrayPool<Entry>.Shared.Return(old);
        }

        public readonly void Dispose()
        {
            ArrayPool<Entry>.Shared.Return(_entries);
            ArrayPool<byte>.Shared.Return(_copied);
            ArrayPool<byte>.Shared.Return(_scratch);
        }
    }
}

/*
 * Turns the compiled code of the audio namespace into a Guid that changes with that code. The
 * static constructor fills two opcode tables by reflection, and the first read of Key then runs
 * Compute, which feeds type names, fields, method signatures and bodies into one running SHA-256
 * hash. AddBody walks a body instruction by instruction with those tables, and Describe turns its
 * member tokens into names. Types, fields and methods are sorted first, because the digest depends
 * on the order of its input.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Security.Cryptography;
using System.Text;

namespace Halvora.Content.Audio;

/// <summary>
/// A fingerprint of what the game's sounds are made from: the code and data of every type of the
/// synthesis namespace (method bodies with the members they use named, string and number literals,
/// static data tables). A build that changes none of it gets the same key, so its sound cache stays
/// valid; any change to an instrument, a song or an effect gives another.
/// </summary>
public static class SoundRecipe
{
    /// <summary>
    /// Lazy holds the work back until Key is first read, when the static constructor has filled the
    /// opcode tables that AddBody needs. Calling Compute directly in this initializer would run
    /// before that.
    /// </summary>
    private static readonly Lazy<Guid> _key = new(Compute);
    private static readonly OpCode[] _oneByte = new OpCode[256];
    private static readonly OpCode[] _twoByte = new OpCode[256];

    static SoundRecipe()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is OpCode op)
            {
                // Two-byte opcodes carry the prefix 0xFE in their high byte, so the low byte is
                // the index in either table: ceq is 0xFE01 and lands in _twoByte[1].
                var v = (ushort)op.Value;
                if (op.Size == 1)
                {
                    _oneByte[v & 0xFF] = op;
                }
                else
                {
                    _twoByte[v & 0xFF] = op;
                }
            }
        }
    }

    public static Guid Key => _key.Value;

    private static Guid Compute()
    {
        var ns = typeof(GameAudio).Namespace;
        // Reflection promises no order, hence the ordinal sort, which does not vary with culture
        // either. Nested types report the namespace of their outer type, so they pass the filter
        // too.
        var types = typeof(GameAudio).Assembly.GetTypes()
            .Where(t => t.Namespace == ns && t != typeof(AudioCache) && t != typeof(SoundRecipe) && t != typeof(AudioExport))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // DeclaredOnly leaves inherited members to the type that declares them, so members of
        // runtime base classes stay out of the key.
        const BindingFlags ALL = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            Add(hash, type.FullName ?? type.Name);
            foreach (var field in type.GetFields(ALL).OrderBy(f => f.Name, StringComparer.Ordinal))
            {
                Add(hash, field.FieldType.FullName + " " + field.Name + (field.IsLiteral ? "=" + field.GetRawConstantValue() : ""));
            }
            // Constructors hold the compiled field and property initializers, so a default such as
            // Voices = 5 in SuperSaw reaches the hash through them.
            var methods = type.GetMethods(ALL).Cast<MethodBase>().Concat(type.GetConstructors(ALL))
                .OrderBy(m => m.ToString(), StringComparer.Ordinal);
            foreach (var method in methods)
            {
                Add(hash, method.ToString() ?? method.Name);
                var il = method.GetMethodBody()?.GetILAsByteArray();
                if (il != null)
                {
                    AddBody(hash, method, il);
                }
            }
        }
        Span<byte> digest = stackalloc byte[32];
        hash.GetHashAndReset(digest);
        return new Guid(digest[..16]);
    }

    // The body with every metadata token replaced by what it names: tokens are row numbers that shift
    // whenever anything else in the assembly is added, while the names only change with the recipe.
    private static void AddBody(IncrementalHash hash, MethodBase method, byte[] il)
    {
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xFE && i + 1 < il.Length)
            {
                op = _twoByte[il[i + 1]];
                i += 2;
            }
            else
            {
                op = _oneByte[il[i]];
                i += 1;
            }
            hash.AppendData(BitConverter.GetBytes(op.Value));
            // The operand's length must be exact, or the following bytes would be decoded as the
            // wrong instructions. A switch stores a count and then that many 4-byte targets, so
            // three targets take 4 + 4 * 3 = 16 bytes.
            var size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (i + size > il.Length)
            {
                break;
            }
            var token = size == 4 ? BitConverter.ToInt32(il, i) : 0;
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    Add(hash, Describe(module, token, typeArgs, methodArgs));
                    break;
                case OperandType.InlineString:
                    Add(hash, module.ResolveString(token));
                    break;
                case OperandType.InlineSig:
                    hash.AppendData(module.ResolveSignature(token));
                    break;
                default:
                    hash.AppendData(il, i, size);
                    break;
            }
            i += size;
        }
    }

    private static string Describe(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try
        {
            var member = module.ResolveMember(token, typeArgs, methodArgs);
            // A call to Svf.Tune, for example, is hashed as "Halvora.Content.Audio.Svf::Void
            // Tune(Single, Single)".
            return member switch
            {
                null => "?",
                Type t => t.FullName ?? t.Name,
                _ => (member.DeclaringType?.FullName ?? "") + "::" + member,
            };
        }
        catch (ArgumentException)
        {
            return token.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The newline marks where each text ends; without it "ab" then "c" would hash the same as "a"
    /// then "bc".
    /// </summary>
    private static void Add(IncrementalHash hash, string text) => hash.AppendData(Encoding.UTF8.GetBytes(text + "\n"));
}

using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Dreadhold.Platform;

/// <summary>How a column of a recorded input state is written: a flag, a whole number or a float.</summary>
public enum InputColumnKind { Flag, Whole, Real }

/// <summary>
/// Every field of <see cref="InputState"/> as a row of numbers, so a recording carries the whole
/// state a step was handed (whatever keys and buttons the state grows) and a playback hands the
/// step exactly that state. Readers and writers are compiled once: no boxing per step.
/// </summary>
public static class InputStateCodec
{
    private static readonly Action<InputState, double[]> s_write;
    private static readonly Action<InputState, double[]> s_read;

    static InputStateCodec()
    {
        var names = new List<string>();
        var kinds = new List<InputColumnKind>();
        var unsupported = new List<string>();
        var state = Expression.Parameter(typeof(InputState), "s");
        var row = Expression.Parameter(typeof(double[]), "row");
        var writes = new List<Expression>();
        var reads = new List<Expression>();

        void Column(string name, InputColumnKind kind, Expression member)
        {
            var cell = Expression.ArrayAccess(row, Expression.Constant(names.Count + 1));
            names.Add(name);
            kinds.Add(kind);
            var t = member.Type;
            Expression toDouble = t == typeof(bool)
                ? Expression.Condition(member, Expression.Constant(1.0), Expression.Constant(0.0))
                : Expression.Convert(t.IsEnum ? Expression.Convert(member, Enum.GetUnderlyingType(t)) : member, typeof(double));
            writes.Add(Expression.Assign(cell, toDouble));
            Expression fromDouble = t == typeof(bool)
                ? Expression.NotEqual(cell, Expression.Constant(0.0))
                : t.IsEnum ? Expression.Convert(Expression.Convert(cell, Enum.GetUnderlyingType(t)), t) : Expression.Convert(cell, t);
            reads.Add(Expression.Assign(member, fromDouble));
        }

        foreach (var f in typeof(InputState).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).OrderBy(f => f.MetadataToken))
        {
            string name = CleanName(f.Name);
            var member = Expression.Field(state, f);
            var t = f.FieldType;
            if (f.IsInitOnly) unsupported.Add(name);
            else if (t == typeof(bool)) Column(name, InputColumnKind.Flag, member);
            else if (t == typeof(float) || t == typeof(double)) Column(name, InputColumnKind.Real, member);
            else if (t == typeof(int) || t == typeof(uint) || t == typeof(short) || t == typeof(ushort) || t == typeof(byte) || t.IsEnum)
                Column(name, InputColumnKind.Whole, member);
            else if (t == typeof(Vector2))
            {
                Column(name + ".X", InputColumnKind.Real, Expression.Field(member, nameof(Vector2.X)));
                Column(name + ".Y", InputColumnKind.Real, Expression.Field(member, nameof(Vector2.Y)));
            }
            else unsupported.Add(name);
        }
        Columns = names;
        Kinds = kinds;
        Unsupported = unsupported;
        Expression Block(List<Expression> list) => list.Count == 0 ? Expression.Empty() : Expression.Block(list);
        s_write = Expression.Lambda<Action<InputState, double[]>>(Block(writes), state, row).Compile();
        s_read = Expression.Lambda<Action<InputState, double[]>>(Block(reads), state, row).Compile();
    }

    /// <summary>The column names, in field order ("PointerHeld", "PointerPosition.X", "wasHeld" ...).</summary>
    public static IReadOnlyList<string> Columns { get; }
    public static IReadOnlyList<InputColumnKind> Kinds { get; }

    /// <summary>Fields a row cannot carry; a test keeps this empty.</summary>
    public static IReadOnlyList<string> Unsupported { get; }

    /// <summary>Column i goes to <c>row[i + 1]</c>; <c>row[0]</c> is left to the caller (a step number).</summary>
    public static void Write(InputState state, double[] row) => s_write(state, row);
    public static void Read(InputState state, double[] row) => s_read(state, row);

    // "<PointerHeld>k__BackingField" reads "PointerHeld", "_wasHeld" reads "wasHeld".
    private static string CleanName(string field)
    {
        if (field.StartsWith('<') && field.IndexOf('>') is int end and > 1) return field[1..end];
        return field.TrimStart('_');
    }
}

/// <summary>Sees the input state each step was handed (a battle recording).</summary>
public interface IInputRecorder
{
    void Record(InputState state);
}

/// <summary>Hands each step a recorded input state instead of the live one; false lets the live input through.</summary>
public interface IInputPlayback
{
    /// <summary>Before the step's time advances: what happened between the recorded steps (focus changes and the like).</summary>
    void BeforeStep();

    bool Apply(InputState state);
}

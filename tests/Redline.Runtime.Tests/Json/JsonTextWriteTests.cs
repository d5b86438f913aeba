/*
 * Holds JsonText.Write to the exact text JsonSerializer produces for int arrays, float arrays and
 * int matrices, with null, empty and extreme values among the data. Arrays are also read back
 * through TryIntArray and TryFloatArray and compared with the values that went in.
 */
using System.Text.Json;

namespace Redline.Runtime.Tests.Json;

public class JsonTextWriteTests
{
    // Saved texts must not change with the writer: the serializer's output is the reference.
    public static TheoryData<int[]?> IntArrays => new() { null, Array.Empty<int>(), new[] { 0 }, new[] { 3, -1, 0, 42 }, new[] { int.MinValue, int.MaxValue } };

    public static TheoryData<float[]?> FloatArrays => new()
    {
        null, Array.Empty<float>(), new[] { 0f, -0f, 1f }, new[] { 0.1f, 1.5f, -2.25f, 1e20f, 1e-7f, float.MaxValue, float.Epsilon }, new[] { 1f / 3f, 123456.79f },
    };

    /// <summary>
    /// Null occurs at both levels: as the whole matrix and as a row, where the expected text is
    /// [[1],null].
    /// </summary>
    public static TheoryData<int[][]?> IntMatrices => new()
    {
        null, Array.Empty<int[]>(), new[] { new[] { 3, 0, 0 }, new[] { 0, 0, 0 } }, new[] { Array.Empty<int>(), new[] { -5 } }, new int[][] { new[] { 1 }, null! },
    };

    [Theory, MemberData(nameof(IntArrays))]
    public void IntArraysAreWrittenAsTheSerializerWritesThem(int[]? values)
    {
        string text = JsonText.Write(values);
        Assert.Equal(JsonSerializer.Serialize(values), text);
        // A null array is written as the word null, which is not an array, so only real arrays are
        // read back.
        if (values != null) Assert.Equal(values, JsonText.TryIntArray(text));
    }

    [Theory, MemberData(nameof(FloatArrays))]
    public void FloatArraysAreWrittenAsTheSerializerWritesThemAndReadBackExactly(float[]? values)
    {
        string text = JsonText.Write(values);
        Assert.Equal(JsonSerializer.Serialize(values), text);
        if (values != null) Assert.Equal(values, JsonText.TryFloatArray(text));
    }

    [Theory, MemberData(nameof(IntMatrices))]
    public void IntMatricesAreWrittenAsTheSerializerWritesThem(int[][]? rows) =>
        Assert.Equal(JsonSerializer.Serialize(rows), JsonText.Write(rows));

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void NonFiniteFloatsAreRefusedLikeTheSerializerDoes(float bad)
    {
        // Confirms that the reference itself refuses the value, so the next line compares like
        // with like.
        Assert.ThrowsAny<ArgumentException>(() => JsonSerializer.Serialize(new[] { bad }));
        // The bad value stands second, so it is met after a valid element has been handled.
        Assert.ThrowsAny<ArgumentException>(() => JsonText.Write(new[] { 1f, bad }));
    }
}

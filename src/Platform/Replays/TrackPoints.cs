/*
 * Presents a run's recorded bytes as a read-only list of points without decoding them up front:
 * the indexer copies one point's bytes out and decodes them on each access, and enumeration goes
 * through the indexer. Encode and Write produce the same layout from points in memory.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Numerics;

namespace Tiltstrike.Platform.Replays;

/// <summary>
/// The tracked object's path as recorded: each point seven little-endian floats (position, then rotation),
/// the layout the recording file keeps, read where it lies (in memory or in the run's spill file).
/// </summary>
internal sealed class TrackPoints(RecordedBytes bytes) : IReadOnlyList<TrackPoint>
{
    public const int PointBytes = 7 * sizeof(float);

    public RecordedBytes Bytes => bytes;

    /// <summary>
    /// Integer division leaves out an incomplete point at the end: 60 bytes give 2 points, and the
    /// last 4 bytes are not reachable by index.
    /// </summary>
    public int Count => (int)(bytes.Length / PointBytes);

    public TrackPoint this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
            Span<byte> point = stackalloc byte[PointBytes];
            // The index is widened before multiplying because a long path's offset can pass the
            // int range: point 100,000,000 starts at byte 2,800,000,000.
            bytes.CopyTo((long)index * PointBytes, point);
            return Read(point);
        }
    }

    public static byte[] Encode(IReadOnlyList<TrackPoint> points)
    {
        var all = new byte[points.Count * PointBytes];
        for (int i = 0; i < points.Count; i++)
        {
            Write(points[i], all.AsSpan(i * PointBytes, PointBytes));
        }
        return all;
    }

    public static void Write(TrackPoint point, Span<byte> into)
    {
        // This order must match the indices in Read: 0 to 2 position, 3 to 6 rotation with W last.
        ReadOnlySpan<float> values = [point.Position.X, point.Position.Y, point.Position.Z, point.Rotation.X, point.Rotation.Y, point.Rotation.Z, point.Rotation.W];
        for (int i = 0; i < values.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(into[(i * sizeof(float))..], values[i]);
        }
    }

    public IEnumerator<TrackPoint> GetEnumerator()
    {
        for (int i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static TrackPoint Read(ReadOnlySpan<byte> point) => new(
        new Vector3(At(point, 0), At(point, 1), At(point, 2)),
        new Quaternion(At(point, 3), At(point, 4), At(point, 5), At(point, 6)));

    private static float At(ReadOnlySpan<byte> point, int index) => BinaryPrimitives.ReadSingleLittleEndian(point[(index * sizeof(float))..]);
}

using System.Runtime.CompilerServices;
using Velkas.Diagnostics;

namespace Velkas.Net;

/// <summary>
/// Turns an incoming byte stream into parsed packages, one byte at a time, keeping its place across reads
/// split at any byte. Bytes are fed already freed of the wire offset (or through <see cref="TryParse"/> with it).
/// After a bad checksum, an oversize length, an unknown type or garbage it hunts for the next marker.
/// </summary>
public sealed class RequestProcessor
{
    public enum Status : byte
    {
        /// <summary>After a completed or dropped package.</summary>
        IDLE = 0,
        /// <summary>Inside or between packages.</summary>
        READING = 1,
        /// <summary>A package has just ended with a wrong or zero checksum.</summary>
        INVALID_CHECKSUM = 2,
        /// <summary>A package has just been completed and parsed; <see cref="req"/> holds it.</summary>
        READY = 3,
    }

    private enum State : byte { Marker, Type, Size, Package }

    /// <summary>Longest dynamic payload accepted; a longer announced length drops the package.</summary>
    public const uint MAX_DYNAMIC_SIZE = 64 * 1024;

    private readonly IRequestFactory factory;
    private readonly uint maxDynamicSize;
    private State state;
    private uint marker;
    private uint sum;
    private uint remote_sum;
    private uint size;
    private byte checkSumSize;
    private uint finalSize;
    private uint counter;
    private Status _status;
    private byte _reqType;

    /// <summary>The parser of the package under way or just completed.</summary>
    public IRequest? req { get; private set; }

    /// <summary>Packages dropped for a wrong or zero checksum.</summary>
    public long invalidChecksums { get; private set; }

    /// <summary>Packages dropped because their announced length exceeded the limit.</summary>
    public long oversizePackages { get; private set; }

    /// <summary>Packages skipped because no parser serves their type.</summary>
    public long unknownTypes { get; private set; }

    public RequestProcessor(IRequestFactory fact, uint maxDynamicSize = MAX_DYNAMIC_SIZE)
    {
        factory = fact;
        this.maxDynamicSize = maxDynamicSize;
        reset();
    }

    public Status getStatus() => _status;

    /// <summary>Type code of the current or last package.</summary>
    public byte getRequestType() => _reqType;

    /// <summary>Back to hunting for a marker; <see cref="req"/> stays for the caller to read.</summary>
    public void reset()
    {
        _status = Status.IDLE;
        marker = 0;
        sum = 0;
        remote_sum = 0;
        size = 0;
        counter = 0;
        finalSize = 0;
        state = State.Marker;
    }

    /// <summary>
    /// Drops a package whose framing went wrong. Unlike <see cref="reset"/> the marker register is kept: the next
    /// package's marker may already have begun inside the bytes taken for this one.
    /// </summary>
    private void abandon()
    {
        uint seen = marker;
        reset();
        marker = seen;
    }

    /// <summary>value = (value &lt;&lt; 8) | b.</summary>
    public static void addBinary(ref uint value, byte b) => value = (value << 8) | b;

    /// <summary>
    /// Feeds bytes from <paramref name="buffer"/> until one package completes (true: the buffer is advanced past
    /// its last byte and <see cref="req"/> holds it) or the buffer runs out (false: more bytes are needed).
    /// <paramref name="wireOffset"/> is subtracted from every byte first.
    /// </summary>
    public bool TryParse(ref ReadOnlySpan<byte> buffer, byte wireOffset = 0)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            if (execute((byte)(buffer[i] - wireOffset)) == Status.READY)
            {
                buffer = buffer[(i + 1)..];
                return true;
            }
        }
        buffer = ReadOnlySpan<byte>.Empty;
        return false;
    }

    /// <summary>Feeds one byte (without wire offset); act on <see cref="Status.READY"/> only.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Status execute(byte b)
    {
        if (state == State.Package)
            return processPackage(b);
        if (state == State.Marker)
            return processMarker(b);
        return state == State.Type ? processType(b) : processSize(b);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Status processMarker(byte b)
    {
        marker = (marker << 8) | b;
        if (marker == PackageFormatter.MARKER)
        {
            counter = 0;
            sum = 0;
            state = State.Type;
        }
        _status = Status.READING;
        return _status;
    }

    private Status processType(byte b)
    {
        _reqType = b;
        sum += b;
        req = factory.pointToRequestObject(b);
        if (req is null)
        {
            unknownTypes++;
            CoreLog.Info(">>>>>>>>>>>>**************************** TYPE: " + b + " NOT FOUND");
            reset();
            return processMarker(b);
        }
        switch (req.getSizeType())
        {
            case RequestSizeType.EMPTY:
                reset();
                _status = Status.READY;
                return _status;
            case RequestSizeType.DYNAMIC:
                counter = 0;
                remote_sum = 0;
                size = 0;
                state = State.Size;
                break;
            default:
                counter = 0;
                remote_sum = 0;
                size = req.getTargetSize();
                checkSumSize = PackageFormatter.calculateCheckSumSize(size + 1);
                finalSize = size + checkSumSize;
                state = State.Package;
                break;
        }
        return processMarker(b);
    }

    private Status processSize(byte b)
    {
        sum += b;
        size = (size << 8) | b;
        counter++;
        if (counter == 4)
        {
            if (size > maxDynamicSize)
            {
                // never grow buffers for a length nobody sends: drop the package and hunt for the next one
                oversizePackages++;
                abandon();
                return processMarker(b);
            }
            counter = 0;
            checkSumSize = PackageFormatter.calculateCheckSumSize(size + 5);
            finalSize = size + checkSumSize;
            state = State.Package;
        }
        return processMarker(b);
    }

    private Status processPackage(byte b)
    {
        counter++;
        if (counter <= size)
        {
            sum += b;
            req!.populate(b);
            return processMarker(b);
        }
        remote_sum = (remote_sum << 8) | b;
        processMarker(b);
        if (counter == finalSize)
        {
            if (sum != 0 && sum == remote_sum)
            {
                reset();
                _status = Status.READY;
                req!.seal();
            }
            else
            {
                abandon();
                invalidChecksums++;
                _status = Status.INVALID_CHECKSUM;
            }
        }
        return _status;
    }
}

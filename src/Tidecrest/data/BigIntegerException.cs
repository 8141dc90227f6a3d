namespace Tidecrest;

/// <summary>
/// Raised by <see cref="BigInteger"/> and <see cref="Base10BigInteger"/> for bad input text,
/// division by zero, values beyond the supported size and misuse of the number helpers.
/// </summary>
public class BigIntegerException : Exception
{
    public BigIntegerException(string message)
        : base(message)
    {
    }

    public BigIntegerException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

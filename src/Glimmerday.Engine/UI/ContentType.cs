/*
 * Lists kinds of text content; Standard is the default value, 0.
 */
namespace Glimmerday.Engine;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }

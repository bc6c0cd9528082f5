namespace Glimmerday.Core;

/// <summary>The kinds of save objects; kept for the records, nothing branches on it.</summary>
public enum saveObjType
{
    stringType = 1,
    intergerType = 2,
    floatType = 3,
    dictionaryType = 4,
    listType = 5,
}

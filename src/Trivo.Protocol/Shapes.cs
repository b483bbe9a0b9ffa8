/*
 * Lists, for each message table, the kinds of its slots in slot order, which BufferCheck.IsSound
 * takes as the root shape of a buffer. A field's place in a list is its slot number, so slot 3 is
 * read from vtable offset 4 + 2 * 3 = 10, and inserting or swapping an entry shifts the checks of
 * those after it. Static fields initialise from top to bottom, so a shape that others nest must
 * stand above them.
 */
namespace Trivo.Protocol;

using static FieldKind;

/// <summary>The shape of every message table, for <see cref="BufferCheck"/>.</summary>
public static class Shapes
{
    /// <summary>
    /// Leaving out the table for a Table or Tables kind, or passing one still null, makes the
    /// TableShape constructor throw while this class initialises.
    /// </summary>
    private static FieldShape F(FieldKind kind, TableShape? table = null) => new(kind, table);

    /// <summary>
    /// The Bytes slot is checked only as a run of bytes, so a message carried there needs its own
    /// check against its own shape.
    /// </summary>
    public static readonly TableShape Packet = new("Packet",
        F(Byte), F(Byte), F(Short), F(Bytes), F(String), F(String), F(String), F(String));

    public static readonly TableShape RouterJoin = new("RouterJoin", F(Int), F(String), F(String), F(String));

    public static readonly TableShape UserGet = new("UserGet",
        F(Byte), F(Byte), F(Byte), F(Byte), F(String), F(String), F(String), F(Byte), F(String), F(Bytes), F(Byte));

    public static readonly TableShape UserGetResponse = new("UserGetResponse",
        F(String), F(String), F(String), F(Byte), F(Long), F(String), F(String), F(Long), F(Byte), F(String), F(Shorts), F(Bytes));

    public static readonly TableShape AuthProof = new("AuthProof", F(Bytes), F(String));

    public static readonly TableShape UserCategoryParametersResponse = new("UserCategoryParametersResponse",
        F(Short), F(Short), F(Short), F(Short), F(Short), F(Short), F(Short));

    public static readonly TableShape SavePlayerDataResponse = new("SavePlayerDataResponse",
        F(String), F(Table, UserCategoryParametersResponse), F(Byte), F(Long));

    public static readonly TableShape EndlessSaleThemeParams = new("EndlessSaleThemeParams", F(String), F(String), F(Byte));

    public static readonly TableShape EndlessSaleParams = new("EndlessSaleParams", F(Tables, EndlessSaleThemeParams));

    public static readonly TableShape ServerConfig = new("ServerConfig", F(Int), F(Byte), F(Table, EndlessSaleParams));

    public static readonly TableShape ForceCohortChange = new("ForceCohortChange", F(Short), F(String), F(Shorts));

    public static readonly TableShape ServerEvent = new("ServerEvent",
        F(Long), F(Byte), F(Short), F(String), F(String), F(String), F(String), F(String), F(String), F(String),
        F(Long), F(String));

    /// <summary>
    /// Each event counts as one table, and so does the root: the default budget of 4096 leaves room
    /// for 4095 events.
    /// </summary>
    public static readonly TableShape ServerEvents = new("ServerEvents", F(Tables, ServerEvent));

    public static readonly TableShape ServerEventsSyncResponse = new("ServerEventsSyncResponse", F(Long));
}

/*
 * Declares what Meta needs from a record: field counts to size its container, a class id for
 * polymorphic storage, and syncFields to move the fields.
 */
namespace vantrel;

/// <summary>A record: one array of its fields, visited in a fixed order by <see cref="syncFields"/>.</summary>
public interface IMetaStruct
{
    uint CLASS_ID();
    int getFieldsCount();
    int getWritableFieldsCount();
    void syncFields(MetaSyncContext ctx);
    /// <summary>
    /// Meta calls this before syncFields on a read, so a missing optional field keeps its reset
    /// value.
    /// </summary>
    void reset();
}

public abstract class BaseMetaStruct : IMetaStruct
{
    public virtual uint CLASS_ID() => 0;
    public virtual int getFieldsCount() => 0;
    public virtual int getWritableFieldsCount() => 0;
    public virtual void reset() { }
    public virtual void syncFields(MetaSyncContext ctx) { }
}

public interface IMetaCloneable
{
    void copy(IMetaStruct source);
    IMetaStruct clone();
}

public interface IRpcError
{
    bool isOk();
}

public interface IRpc
{
    int getCode();
    IMetaStruct getRequest();
    IMetaStruct getResponse();
    IRpcError getError();
    void setError(IRpcError error);
}

using vantrel;

namespace Zentrova.Autogen;

public partial class DataGame
{
    public void copy(IMetaStruct source) => copyFrom((DataGame)source);

    /// <summary>Deep copy through the record encoding, so no list is shared with <paramref name="other"/>.</summary>
    public void copyFrom(DataGame other)
    {
        var ctx = Meta.PrepareForClone(other);
        ctx.factory = AutogenBundle.Factory;
        ctx.reader!.BeginContainer();
        reset();
        syncFields(ctx);
        ctx.reader.EndContainer();
    }

    public IMetaStruct clone()
    {
        var copy = new DataGame();
        copy.copy(this);
        return copy;
    }
}

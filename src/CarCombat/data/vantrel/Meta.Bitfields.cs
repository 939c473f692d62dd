/*
 * Tells a record, field by field, whether the next one is synced or skipped. SyncMaskHeader has to
 * run before the fields, because on a read it replaces the mask that GetCurrentOpts tests.
 * GetNextOpts then steps once per field, and a copy of this struct counts on its own.
 */
namespace vantrel;

// The masked form of a record: a nil and a 64-bit field mask ahead of the fields, and fields outside the mask skipped.
public static partial class Meta
{
    public struct BitfieldsContext
    {
        public long fields_mask;
        public int curr_field_idx;
        public MetaSyncContext ctx;
        public bool use_mask;

        public BitfieldsContext(MetaSyncContext ctx, long mask)
        {
            this.ctx = ctx;
            fields_mask = mask;
            // Sits before the first field, so the first GetNextOpts lands on index 0.
            curr_field_idx = -1;
            use_mask = ctx.IsMaskUsed();
        }

        public void SyncMaskHeader()
        {
            if (!use_mask)
                return;
            if (ctx.is_read)
            {
                ensure(ctx.reader!.ReadNil());
                ensure(ctx.reader.ReadI64(out fields_mask));
                return;
            }
            ensure(ctx.writer!.WriteNil());
            ensure(ctx.writer.WriteI64(fields_mask));
        }

        public readonly MetaSyncFieldOpts GetCurrentOpts()
        {
            if (!use_mask)
                return MetaSyncFieldOpts.NONE;
            // From index 64 on a field has no bit of its own and is synced regardless.
            if (curr_field_idx < 64 && !IsFieldDirty(fields_mask, curr_field_idx))
                return MetaSyncFieldOpts.SKIP_NOT_IN_MASK;
            return MetaSyncFieldOpts.NONE;
        }

        public MetaSyncFieldOpts GetNextOpts()
        {
            curr_field_idx++;
            return GetCurrentOpts();
        }

        public void Advance() => curr_field_idx++;
    }

    public static void SetFieldDirty(ref long mask, int index) => mask |= 1L << (index & 63);

    public static bool IsFieldDirty(long mask, int index) => (mask & (1L << (index & 63))) != 0;

    public static int GetDirtyFieldsCount(long mask, int count)
    {
        if (count < 1)
            return 0;
        // A shift by 64 would act as a shift by 0, so 64 takes the whole mask. Mask 1011 with
        // count 3 keeps 011 and gives 2.
        ulong bits = count >= 64 ? (ulong)mask : (ulong)mask & ((1UL << count) - 1);
        return System.Numerics.BitOperations.PopCount(bits);
    }
}

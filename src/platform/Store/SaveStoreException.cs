namespace Hyogen.Platform.Store;

/// <summary>Why a save store could not be opened at all.</summary>
public enum SaveStoreFault
{
    /// <summary>The path names a folder, a device, a FIFO, a socket or a link to nothing: not a save file.</summary>
    NotAFile,
    /// <summary>The file is there but may not be read.</summary>
    Unreadable,
    /// <summary>Another process holds the store for writing.</summary>
    InUse,
    /// <summary>There is no sound place for the usual save (no absolute home folder).</summary>
    NoLocation,
}

/// <summary>A save store that could not be opened; nothing was read or changed. The message is one plain line.</summary>
public sealed class SaveStoreException : Exception
{
    public SaveStoreException(SaveStoreFault fault, string message)
        : base(message) => Fault = fault;

    public SaveStoreException(SaveStoreFault fault, string message, Exception inner)
        : base(message, inner) => Fault = fault;

    public SaveStoreFault Fault { get; }
}

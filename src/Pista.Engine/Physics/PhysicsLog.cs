/*
 * Warnings that the colliders' BuildShapes methods log just before returning without adding a
 * shape; the logging source generator writes the method bodies.
 */
using Microsoft.Extensions.Logging;

namespace Pista.Engine.Physics;

/// <summary>The physics layer's log messages, in one place.</summary>
internal static partial class PhysicsLog
{
    [LoggerMessage(Level = LogLevel.Warning, Message = "Convex hull on '{Object}' has {Count} points; it needs at least 4 and is left out")]
    public static partial void LogHullTooSmall(this ILogger logger, string @object, int count);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Mesh collider on '{Object}' moves with a dynamic rigidbody; triangle meshes are static or kinematic only, so it is left out")]
    public static partial void LogDynamicMesh(this ILogger logger, string @object);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Mesh collider on '{Object}' has no usable triangles")]
    public static partial void LogEmptyMesh(this ILogger logger, string @object);

    /// <summary>
    /// The reason is either an index outside the positions, found before building, or the message
    /// of the exception TriangleMesh threw.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Mesh collider on '{Object}': {Reason}; it is left out")]
    public static partial void LogBadMesh(this ILogger logger, string @object, string reason);
}

/*
 * Tells Step whether to start, await, retry or drop a record.
 */
namespace Glimmerday.Core;

public enum DownloadState
{
    idle = 0,
    downloading = 1,
    fail = 2,
    finish = 3,
    NotDownLoadAnymore = 4,
}

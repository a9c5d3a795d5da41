/*
 * Holds the tables for players and their sign-in, platform accounts, lobbies, relay allocations,
 * per-player items and scores. MigrationRunner walks the list from first to last, runs a step's
 * whole text as one command in a transaction, and records its number in schema_migrations, a table
 * it creates itself. Tables refer to each other by plain id columns with no foreign keys, so the
 * database neither rejects a row whose parent is missing nor cascades a delete: code that removes
 * a lobby has to remove its lobby_players rows too.
 */
namespace Dunmarrow.Services.Storage;

/// <summary>
/// The schema as numbered steps, in SQL that SQLite and PostgreSQL both run. Times are Unix milliseconds;
/// a step once shipped is never edited, only followed by a new one.
/// </summary>
public static class Migrations
{
    /// <summary>
    /// List order is run order, as nothing sorts by Version, and a repeated number would be skipped
    /// because its row already exists. An edit to step 1 never reaches a database that has recorded
    /// 1. In player_identities the two keys together give a provider's subject one player and a
    /// player one subject per provider. join_code may be null on many allocations, since UNIQUE
    /// lets nulls repeat. The lobbies_s1 to s5 indexes return the matches for one value by
    /// created_at, then id. scores_order ranks ties by the earlier update: 95, then 90 updated at
    /// 1000, then 90 updated at 2000.
    /// </summary>
    public static readonly IReadOnlyList<(int Version, string Sql)> Steps =
    [
        (1, """
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                name_suffix TEXT NOT NULL,
                created_at BIGINT NOT NULL);
            CREATE TABLE device_credentials (
                secret_hash TEXT PRIMARY KEY,
                player_id TEXT NOT NULL,
                created_at BIGINT NOT NULL);
            CREATE TABLE sessions (
                token_hash TEXT PRIMARY KEY,
                player_id TEXT NOT NULL,
                expires_at BIGINT NOT NULL);
            CREATE INDEX sessions_expiry ON sessions (expires_at);
            CREATE TABLE platform_accounts (
                id TEXT PRIMARY KEY,
                username TEXT NOT NULL UNIQUE,
                display_name TEXT NOT NULL,
                password_hash TEXT NOT NULL,
                created_at BIGINT NOT NULL);
            CREATE TABLE platform_sessions (
                token_hash TEXT PRIMARY KEY,
                account_id TEXT NOT NULL,
                expires_at BIGINT NOT NULL);
            CREATE INDEX platform_sessions_expiry ON platform_sessions (expires_at);
            CREATE TABLE platform_codes (
                code_hash TEXT PRIMARY KEY,
                account_id TEXT NOT NULL,
                expires_at BIGINT NOT NULL);
            CREATE INDEX platform_codes_expiry ON platform_codes (expires_at);
            CREATE TABLE player_identities (
                provider TEXT NOT NULL,
                subject TEXT NOT NULL,
                player_id TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                PRIMARY KEY (provider, subject),
                UNIQUE (player_id, provider));
            CREATE TABLE lobbies (
                id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                host_id TEXT NOT NULL,
                max_players BIGINT NOT NULL,
                player_count BIGINT NOT NULL,
                data TEXT NOT NULL,
                s1 TEXT, s2 TEXT, s3 TEXT, s4 TEXT, s5 TEXT,
                allocation_id TEXT,
                created_at BIGINT NOT NULL,
                updated_at BIGINT NOT NULL,
                heartbeat_at BIGINT NOT NULL);
            CREATE INDEX lobbies_created ON lobbies (created_at, id);
            CREATE INDEX lobbies_heartbeat ON lobbies (heartbeat_at);
            CREATE INDEX lobbies_s1 ON lobbies (s1, created_at, id);
            CREATE INDEX lobbies_s2 ON lobbies (s2, created_at, id);
            CREATE INDEX lobbies_s3 ON lobbies (s3, created_at, id);
            CREATE INDEX lobbies_s4 ON lobbies (s4, created_at, id);
            CREATE INDEX lobbies_s5 ON lobbies (s5, created_at, id);
            CREATE TABLE lobby_players (
                lobby_id TEXT NOT NULL,
                player_id TEXT NOT NULL,
                joined_at BIGINT NOT NULL,
                PRIMARY KEY (lobby_id, player_id));
            CREATE TABLE relay_allocations (
                id TEXT PRIMARY KEY,
                owner_id TEXT NOT NULL,
                node_id TEXT NOT NULL,
                address TEXT NOT NULL,
                port BIGINT NOT NULL,
                allocation_key TEXT NOT NULL,
                max_connections BIGINT NOT NULL,
                next_connection BIGINT NOT NULL,
                join_code TEXT UNIQUE,
                created_at BIGINT NOT NULL,
                expires_at BIGINT NOT NULL);
            CREATE INDEX relay_allocations_owner ON relay_allocations (owner_id);
            CREATE INDEX relay_allocations_expiry ON relay_allocations (expires_at);
            CREATE TABLE relay_connections (
                allocation_id TEXT NOT NULL,
                player_id TEXT NOT NULL,
                connection_id BIGINT NOT NULL,
                PRIMARY KEY (allocation_id, player_id));
            CREATE TABLE cloud_items (
                player_id TEXT NOT NULL,
                item_key TEXT NOT NULL,
                item_value BIGINT NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, item_key));
            CREATE TABLE scores (
                board_id TEXT NOT NULL,
                owner_id TEXT NOT NULL,
                score DOUBLE PRECISION NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (board_id, owner_id));
            CREATE INDEX scores_order ON scores (board_id, score DESC, updated_at, owner_id);
            """),
    ];
}

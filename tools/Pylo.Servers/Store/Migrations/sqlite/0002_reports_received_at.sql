-- Retention deletes by age; received_at is an ISO 8601 UTC text, so its order is time order.
CREATE INDEX IF NOT EXISTS reports_received_at ON reports (received_at);

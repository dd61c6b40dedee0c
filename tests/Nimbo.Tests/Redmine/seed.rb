# Builds a fresh tracker database for the client tests in one boot: schema, default data, the REST
# interface switched on, a project with members and issues. Prints "SEED " and one JSON line.
require 'json'

# a throw-away database: no need to wait for the disk after every row
ActiveRecord::Base.connection.execute('PRAGMA synchronous = OFF')
ActiveRecord::Migration.verbose = false
ActiveRecord::MigrationContext.new(Rails.root.join('db', 'migrate'), ActiveRecord::SchemaMigration).migrate
# the models were loaded before their tables existed
ActiveRecord::Base.descendants.each(&:reset_column_information)

Redmine::DefaultData::Loader.load('en')
Setting.rest_api_enabled = '1'
# no notification mails, and no job threads: each created issue queued a mail job on a thread of its
# own, and those threads racing the runner's exit for the database once left the seed hanging for good
Setting.notified_events = []
ActionMailer::Base.perform_deliveries = false
ActiveJob::Base.queue_adapter = :inline

def user(login, admin: false)
  u = User.new(firstname: login.capitalize, lastname: 'Tester', mail: "#{login}@example.test", language: 'en')
  u.login = login
  u.admin = admin
  u.password = u.password_confirmation = SecureRandom.hex(16)
  u.status = User::STATUS_ACTIVE
  u.save!
  u
end

seed = {}
ActiveRecord::Base.transaction do
  api_user = user('apiuser', admin: true)
  developer = user('developer')
  reporter = user('reporter')
  role = ->(name) { Role.find_by!(name: name) }

  project = Project.new(name: 'Client Tests', identifier: 'client-tests', is_public: false)
  project.enabled_module_names = ['issue_tracking']
  project.trackers = Tracker.all
  project.save!
  Member.create!(project: project, principal: api_user, roles: [role['Manager']])
  Member.create!(project: project, principal: developer, roles: [role['Developer']])
  Member.create!(project: project, principal: reporter, roles: [role['Developer'], role['Reporter']])

  platforms = IssueCustomField.create!(name: 'Platforms', field_format: 'list', multiple: true,
    possible_values: %w[Android iOS Desktop], is_for_all: true, trackers: Tracker.all)

  User.current = api_user
  defaults = { project: project, tracker: Tracker.find_by!(name: 'Bug'), author: api_user,
               status: IssueStatus.find_by!(name: 'New'), priority: IssuePriority.find_by!(name: 'Normal') }
  make = ->(subject, **values) { Issue.create!(defaults.merge(subject: subject).merge(values)) }

  120.times { |i| make[format('Bulk issue %03d', i + 1), assigned_to: i.even? ? developer : nil] }
  seed = {
    key: api_user.api_key, project: project.id, developer: developer.id, reporter: reporter.id,
    closed: make['Closed issue', status: IssueStatus.find_by!(name: 'Closed')].id,
    assigned: make['Assigned issue', assigned_to: developer, estimated_hours: 2.5,
                   start_date: Date.new(2026, 1, 5), due_date: Date.new(2026, 2, 1), done_ratio: 30].id,
    unassigned: make['Unassigned issue'].id,
    multiline: make['Multi-line issue', description: "First line\r\nSecond line: \u65e5\u672c\u8a9e\r\n\r\nLast line"].id,
    platforms: make['Multi-platform issue', custom_field_values: { platforms.id.to_s => %w[Android iOS] }].id,
  }
end

puts "SEED #{JSON.generate(seed)}"
